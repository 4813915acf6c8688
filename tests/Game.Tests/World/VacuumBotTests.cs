/*
 * Runs a cleaning robot through whole trips: it drives to heaps, swallows their pieces into its
 * cargo, goes back to the base and unloads there. Build writes the config, assembles base, zone,
 * heaps and robot, and only then starts the world; its switches leave single parts out for the
 * failure tests. Until advances the world frame by frame to a condition with a time limit, since
 * the length of a trip is not fixed. What was swallowed is read from Space while it is on board
 * and from Delivered once it has reached the scene entity.
 */
using System.Numerics;
using Core.Stats;
using Engine.Mathematics;
using Engine.Navigation;
using Engine.Physics;
using Engine.Scenes;
using Game.Characters;
using Game.Entities;
using Game.World;
using static Game.Tests.Entities.EntityWorld;
using static Game.Tests.World.HeapWorld;

namespace Game.Tests.World;

/// <summary>
/// A 40 × 40 floor with Scene / (Base: a converter with a 3 × 2 × 3 trigger at (−10, 0, 0); Zone / (heaps "Heap" of
/// ranks 1, 2, … at (0, 0, 8), (8, 0, 8), …, each holding pieces "A" of space 1; Bot: a robot at the origin with an
/// agent of speed 6, a vacuum of radius 1.5 and power 20, a cargo of capacity 10 and a kinematic ball body)). One frame
/// is one physics step of 0.02 s.
/// </summary>
public sealed class VacuumBotTests : IDisposable
{
    private static readonly Vector3 HomePosition = new(-10f, 0f, 0f);
    private readonly HeapWorld world;
    private readonly SceneEntity scene;
    private Entity? home;
    private Entity zone = null!;
    private Entity bot = null!;
    private VacuumBot robot = null!;
    private Cargo cargo = null!;

    public VacuumBotTests()
    {
        world = new HeapWorld();
        world.Spawns = SpawnsOf(Piece, "A", "B");
        world.Host.FrameTime = 0.02f;
        new SceneObject("Floor").AddComponent<NavMeshSurface>().Size = new Vector2(40f, 40f);
        scene = Scene();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The template of a piece: the entity and collider let it be found, and Damageable and
    /// Transient let the vacuum wear it down and remove it.
    /// </summary>
    private static void Piece(SceneObject template)
    {
        template.AddComponent<Entity>();
        template.AddComponent<Transient>();
        template.AddComponent<SphereCollider>().Radius = 0.2f;
        template.AddComponent<Damageable>();
    }

    /// <summary>Heaps "Heap" of ranks 1, 2, … with <paramref name="counts"/> pieces of <paramref name="skin"/> each ("A" is space 1, "B" space 3), refilled after a long time.</summary>
    private void Configure(int[] counts, string skin = "A", bool gradable = false)
    {
        // The tables are indexed by rank and the heaps start at rank 1, so there is one entry more
        // than there are counts, and entry 0 holds no pieces. For counts [3, 3] the maximum reads
        // 0, 3, 3. The refill period of 1000 s keeps an emptied heap empty for the length of a
        // test. Health 0.1 is less than the 20 × 0.02 = 0.4 drained per step, so one step of work
        // is enough for a piece.
        var ranks = counts.Length + 1;
        world.Configure(
            Node("Heap",
                Node("GarbageSpawn",
                    Node("Group1", Strings(GarbageSpawner.IdSkin, [.. Enumerable.Repeat(skin, ranks)]), Numbers(GarbageSpawner.IdCountMax, [0, .. counts.Select(c => (double)c)])),
                    Numbers(GarbageSpawner.IdReplenishPeriod, [.. Enumerable.Repeat(1000d, ranks)])),
                Node("Damageable", Numbers("Health", [.. Enumerable.Repeat(0.1, ranks)])),
                // bought for 100 coins, when the heaps are gradable
                Node(gradable ? "Grades" : "NoGrades", Numbers("Coins", 0, 100))),
            Collectables(["A", "B"], Numbers("Space", 1, 3)),
            Node("Bot", Node("Impact", Numbers("Power", 20), Numbers("Radius", 1.5)), Node("Cargo")));
    }

    private void Build(int[] counts, bool withBase = true, bool withZone = true, bool withHeaps = true, bool withAgent = true, string skin = "A", Action<Entity>? setupBot = null, bool gradable = false)
    {
        Configure(counts, skin, gradable);
        if (withBase)
        {
            home = AddEntity<Entity>("Base", scene.Transform);
            home.Transform.Position = HomePosition;
            var box = home.SceneObject.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(3f, 2f, 3f);
            box.Center = new Vector3(0f, 1f, 0f);
            home.SceneObject.AddComponent<ResourcesSpawner>();
            home.SceneObject.AddComponent<CargoConverter>();
        }
        // Without a zone, heaps and robot hang directly under the scene entity.
        zone = withZone ? AddEntity<Entity>("Zone", scene.Transform) : scene;
        if (withHeaps)
            for (var i = 0; i < counts.Length; i++)
            {
                // The rank i + 1 matches the config entry, and the heaps stand 8 m apart along X.
                var heap = Heap("Heap", i + 1, new Vector3(8f * i, 0f, 8f), zone.Transform);
                if (gradable) heap.SceneObject.AddComponent<Game.Upgrades.GradableEntityBehaviour>();
            }
        bot = AddEntity<Entity>("Bot", zone.Transform);
        if (withAgent)
        {
            var agent = bot.SceneObject.AddComponent<NavMeshAgent>();
            agent.Speed = 6f;
            agent.AngularSpeed = 720f;
            agent.Acceleration = 100f;
            agent.Radius = 0.4f;
        }
        bot.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        // The robot has two colliders: a solid ball on a child as its body, and a trigger on
        // itself that is handed to the impactor as its working volume.
        var body = new SceneObject("Body", bot.Transform);
        body.AddComponent<SphereCollider>().Radius = 0.4f;
        var area = bot.SceneObject.AddComponent<SphereCollider>();
        area.IsTrigger = true;
        bot.SceneObject.AddComponent<Impactor>().areaCollider = area;
        bot.SceneObject.AddComponent<Character>();
        cargo = bot.SceneObject.AddComponent<Cargo>();
        // Runs before the robot component is added and before the world starts, so a test can
        // still change the starting pose.
        setupBot?.Invoke(bot);
        robot = bot.SceneObject.AddComponent<VacuumBot>();
        world.Start(scene);
        // The stat is there only after the start. With a capacity of 10, the fill of the cargo can
        // be read directly in tenths.
        if (cargo.SpaceCapacity != null) cargo.SpaceCapacity.Value = 10;
    }

    private static GarbageSpawner Heap(string id, int rank, Vector3 position, Transform parent)
    {
        var heap = AddEntity<Entity>(id, parent, rank);
        heap.Transform.Position = position;
        var spawner = heap.SceneObject.AddComponent<GarbageSpawner>();
        var bounds = new SceneObject("Bounds", heap.Transform);
        var box = bounds.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.5f, 0.4f, 1.5f);
        box.IsTrigger = true;
        bounds.AddComponent<SpawnerBounds>();
        spawner.spawnBounds = box;
        return spawner;
    }

    /// <summary>
    /// Throws for a heap built without gradable, so a wrong setup fails here and not in a later
    /// check.
    /// </summary>
    private static Game.Upgrades.EntityGrade Grade(GarbageSpawner heap) =>
        heap.Entity!.TryGetBehaviour<Game.Upgrades.GradableEntityBehaviour>(out var gradable) ? gradable.SelfGrade! : throw new InvalidOperationException("no grade");

    /// <summary>
    /// Sorted by rank, so index 0 is the heap of rank 1 at (0, 0, 8) and index 1 the one at (8, 0,
    /// 8).
    /// </summary>
    private GarbageSpawner[] Heaps() => [.. zone.GetBehavioursInDescending<GarbageSpawner>().Distinct().OrderBy(h => h.Entity!.Rank)];

    private double Space => cargo.Space!.Value;

    /// <summary>
    /// The scene entity has no such stat until something has been unloaded, and that reads as 0.
    /// </summary>
    private double Delivered => scene.TryGet("Space", out var stat) ? stat.Value : 0d;

    /// <summary>Steps until <paramref name="done"/> holds or <paramref name="seconds"/> have passed; the seconds it took.</summary>
    private float Until(Func<bool> done, float seconds)
    {
        // The condition is asked once per frame, before the step, so one that already holds
        // returns 0 without moving the world. Some tests use this to watch every frame from inside
        // the condition. Running out of time fails the test with the state of the robot and the
        // logged errors.
        var steps = (int)(seconds / 0.02f);
        for (var i = 0; i < steps; i++)
        {
            if (done()) return i * 0.02f;
            world.Host.Step();
        }
        Assert.Fail($"not within {seconds} s; the robot at {bot.Transform.Position}, space {Space}, delivered {Delivered}, errors: {string.Join(" | ", world.Log.Errors)}");
        return seconds;
    }

    /// <summary>
    /// Eight pieces of space 1 fill 8 of 10, enough to send the robot home.
    /// </summary>
    [Fact]
    public void The_robot_empties_a_heap_goes_home_when_it_is_over_the_return_rate_and_unloads_there()
    {
        Build([8]);
        var heap = Heaps()[0];
        Assert.Equal(8, heap.InstancesCount);

        Until(() => heap.InstancesCount == 0, 20f);
        // The sum is checked because the pieces may be on board or already unloaded at this
        // moment; either way none may be missing.
        Assert.Equal(8, Space + Delivered);
        Until(() => Delivered == 8, 10f);
        Assert.Equal(0, Space);
        // With the only heap empty, the robot has no reason to leave the base again and must still
        // be near it a second later.
        world.Host.StepSeconds(1f);
        Assert.True(Vector3.Distance(bot.Transform.Position, HomePosition) < 1f, $"{bot.Transform.Position}");
        Assert.Equal(1, heap.Cleanups!.Value);
        Assert.Empty(world.Log.Errors);
    }

    /// <summary>
    /// The cargo starts at 8 of 10 and a piece "B" takes 3, which would make 11. The robot must
    /// unload the 8 first while the piece stays untouched, then return and take that same piece,
    /// ending with 3 on board beside the heap.
    /// </summary>
    [Fact]
    public void A_piece_that_does_not_fit_sends_the_robot_home_and_it_comes_back_for_the_same_piece()
    {
        Build([1], skin: "B");
        cargo.GetResource("Space").Value = 8;
        var heap = Heaps()[0];
        var piece = heap.Instances.Single();
        var wentHome = false;

        Until(() => { wentHome |= robot.IsReturning; return Delivered == 8; }, 10f);
        Assert.True(wentHome);
        Assert.False(piece.IsDestroyed);
        Until(() => piece.IsDestroyed, 10f);
        Assert.Equal(3, Space);
        Assert.True(Vector3.Distance(bot.Transform.Position, heap.Transform.Position) < 2.5f);
        Assert.Empty(world.Log.Errors);
    }

    /// <summary>
    /// With a capacity of 10 the two rows enclose the return rate: 7 pieces lie above it and 6 do
    /// not.
    /// </summary>
    [Theory]
    [InlineData(7, true)]
    [InlineData(6, false)]
    public void After_a_heap_the_robot_goes_home_only_above_the_return_rate(int pieces, bool returns)
    {
        Build([pieces]);
        var heap = Heaps()[0];
        var wentHome = false;
        Until(() => heap.InstancesCount == 0, 20f);
        // 300 frames are 6 s. The way from the heap to the base is about 12.8 m, a little over 2 s
        // at speed 6, which leaves time to arrive and unload.
        for (var i = 0; i < 300; i++)
        {
            wentHome |= robot.IsReturning;
            world.Host.Step();
        }
        Assert.Equal(returns, wentHome);
        Assert.Equal(returns ? pieces : 0, Delivered);
    }

    /// <summary>
    /// A grade of 0.5 is progress towards buying and not ownership, so the first heap must be left
    /// alone just like the second at 0. For 250 frames, or 5 s, the robot may not move at all.
    /// Reaching 1 on the second heap must wake it without a restart.
    /// </summary>
    [Fact]
    public void The_robot_skips_heaps_that_are_not_owned_and_idles_when_none_is()
    {
        Build([3, 3], gradable: true);
        var heaps = Heaps();
        Grade(heaps[0]).LevelStat.Value = 0.5;
        Assert.Equal(0, Grade(heaps[1]).Level);
        var start = bot.Transform.Position;
        world.Host.Step(250);
        Assert.Equal(start, bot.Transform.Position);
        Assert.All(heaps, h => Assert.Equal(3, h.InstancesCount));

        // the second heap is bought: the robot cleans it and leaves the first alone
        Grade(heaps[1]).LevelStat.Value = 1;
        Until(() => heaps[1].InstancesCount == 0, 20f);
        Assert.Equal(3, heaps[0].InstancesCount);
    }

    [Fact]
    public void The_robot_turns_on_the_spot_to_face_its_path_before_it_drives()
    {
        // The heap lies along +Z and the robot starts facing away, so it needs the full half turn
        // before it may drive.
        Build([1], setupBot: b => b.Transform.Rotation = Rotation.Euler(0f, 180f, 0f));
        var turnsInPlace = 0;
        var previous = bot.Transform.Position;
        var previousForward = bot.Transform.Forward;
        // The condition doubles as a check on each frame. A move of more than 0.1 mm must point
        // within about 8° of the forward direction, and a frame that turns without moving is
        // counted. It ends once the robot is past Z = 5 on its way to the heap.
        Until(() =>
        {
            var position = bot.Transform.Position;
            var moved = position - previous;
            if (moved.LengthSquared() > 1e-8f)
                Assert.True(Vector3.Dot(Vector3.Normalize(moved), bot.Transform.Forward) > 0.99f, $"drove along {moved} while facing {bot.Transform.Forward}");
            else if (Vector3.Dot(previousForward, bot.Transform.Forward) < 0.9999f) turnsInPlace++;
            previous = position;
            previousForward = bot.Transform.Forward;
            return position.Z > 5f;
        }, 4f);
        // half a turn at 720° a second takes about a dozen frames
        Assert.InRange(turnsInPlace, 8, 20);
    }

    /// <summary>
    /// Each case must leave a message that names the missing part, and the robot must not throw.
    /// Two cases build their own robot and return early, as Build adds all components and always
    /// places the robot below the scene.
    /// </summary>
    [Theory]
    [InlineData("zone")]
    [InlineData("base")]
    [InlineData("heaps")]
    [InlineData("components")]
    public void A_robot_without_its_zone_base_heaps_or_parts_logs_why_and_stays(string missing)
    {
        if (missing == "components")
        {
            Configure([1]);
            var lone = AddEntity<Entity>("Bot", scene.Transform);
            lone.SceneObject.AddComponent<VacuumBot>();
            world.Start(scene);
            Assert.Equal(["Scene/Bot#0@VacuumBot: Missing required components"], world.Log.Errors);
            return;
        }
        var expected = missing switch
        {
            "zone" => "Bot#0@VacuumBot: zone = ",
            "base" => "Scene/Zone/Bot#0@VacuumBot: baseEntity = ",
            _ => "Scene/Zone/Bot#0@VacuumBot: garbageSpawners: 0",
        };
        if (missing == "zone")
        {
            // a robot at the top of the tree has no zone above it
            Configure([1]);
            var top = AddEntity<Entity>("Bot", null);
            top.SceneObject.AddComponent<NavMeshAgent>();
            top.SceneObject.AddComponent<Character>();
            top.SceneObject.AddComponent<Cargo>();
            top.SceneObject.AddComponent<VacuumBot>();
            world.World.Activate(top.SceneObject, world.World.Container(null, b => b.RegisterInstance(world.Messages).AsImplementedInterfaces()));
            world.Host.Step(3);
            Assert.Contains(expected, world.Log.Errors);
            return;
        }
        Build([1], withBase: missing != "base", withHeaps: missing != "heaps");
        world.Host.Step(3);
        // Three frames have passed, so the exact list also shows that the error is not repeated
        // each frame.
        Assert.Equal([expected], world.Log.Errors);
        Assert.Equal(Vector3.Zero, bot.Transform.Position);
    }

    /// <summary>
    /// The waits double: the second failure comes between 0.9 and 1.2 s after the first, the third
    /// between 1.8 and 2.2 s after the second.
    /// </summary>
    [Fact]
    public void A_failing_pass_is_logged_and_retried_after_one_then_two_seconds()
    {
        // without an agent the robot cannot drive: every pass fails at the first piece
        Build([2], withAgent: false);
        int Failures() => world.Log.Errors.Count(e => e == "Scene/Zone/Bot@VacuumBot: While running exception InvalidOperationException occurred:");
        Until(() => Failures() == 1, 0.5f);
        world.Host.StepSeconds(0.9f);
        Assert.Equal(1, Failures());
        Until(() => Failures() == 2, 0.3f);
        world.Host.StepSeconds(1.8f);
        Assert.Equal(2, Failures());
        Until(() => Failures() == 3, 0.4f);
        // The value after three failures is 8, which fits a start of 1 doubled at each failure: 2,
        // 4, 8. It is therefore ahead of the waits seen above, which were 1 and 2 s.
        Assert.Equal(8f, robot.RetryDelay);
    }
}
