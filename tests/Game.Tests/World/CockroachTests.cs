/*
 * Drives a cockroach spawner and its cockroaches through a simulated scene, one frame at a time,
 * and checks where they spawn, where they walk and how they react to a vacuum. The constructor
 * prepares the floor and the spawnable templates; Build then configures, assembles and starts the
 * world, and has to come before every other helper because it fills the fields they read. A test
 * that needs a vacuum adds it after Build and activates it itself, since the world is already
 * running by then. Dispose tears the world down after each test.
 */
using System.Numerics;
using Engine;
using Engine.Assets;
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
/// A 40 × 40 floor with Scene / Zone (worm holes) / (Heap: pieces "A" in a 4 × 1 × 4 box at (8, 0, 8); Roaches: a
/// cockroach spawner with a 6 × 1 × 6 habitat at (−8, 0, −8) whose groups name the skins "Roach" and "Beetle").
/// The cockroaches walk at 4 m/s, have a health the vacuum cannot drain in a test, and a vacuum can be switched on
/// over the whole floor. One frame is one physics step of 0.02 s.
/// </summary>
public sealed class CockroachTests : IDisposable
{
    private static readonly Vector3 HabitatCentre = new(-8f, 0f, -8f);
    private static readonly Vector3 HeapPosition = new(8f, 0f, 8f);
    private readonly HeapWorld world = new();
    private readonly SceneEntity scene = Scene();
    private Entity zone = null!;
    private GarbageSpawner heap = null!;
    private CockroachesSpawner spawner = null!;
    private WormHoles holes = null!;
    private SphereCollider? vacuumArea;

    public CockroachTests()
    {
        // With this frame time, 50 calls of Step make one second; the step counts in the tests are
        // chosen from that.
        world.Host.FrameTime = 0.02f;
        new SceneObject("Floor").AddComponent<NavMeshSurface>().Size = new Vector2(40f, 40f);
        world.Spawns = DataAsset.Create<SpawnInfo>(info =>
        {
            // The default piece is also an entry of the list below, as the same object. Skins are
            // looked up by these names, so "-" and "Bad id" match nothing.
            info.defaultSpawnable = new SpawnableInfo("A", Piece("A", Garbage));
            info.spawnables = [info.defaultSpawnable, new SpawnableInfo("Roach", Roach("Roach")), new SpawnableInfo("Beetle", Roach("Beetle"))];
        });
    }

    public void Dispose() => world.Dispose();

    private static void Garbage(SceneObject template)
    {
        template.AddComponent<Transient>();
        template.AddComponent<SphereCollider>().Radius = 0.2f;
    }

    /// <summary>
    /// Builds a complete cockroach template. At 100 m/s² the agent reaches its 4 m/s in 0.04 s, or
    /// two frames, so the tests can treat it as walking at full speed. The body is kinematic, so
    /// physics forces do not compete with the agent for its position.
    /// </summary>
    private static SceneObject Roach(string name)
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent<Entity>();
        var agent = template.AddComponent<NavMeshAgent>();
        agent.Speed = 4f;
        agent.Acceleration = 100f;
        agent.AngularSpeed = 720f;
        agent.Radius = 0.2f;
        agent.StoppingDistance = 0.1f;
        template.AddComponent<Rigidbody>().IsKinematic = true;
        template.AddComponent<SphereCollider>().Radius = 0.2f;
        template.AddComponent<Transient>();
        template.AddComponent<Collectable>();
        template.AddComponent<Damageable>();
        template.AddComponent<Character>();
        template.AddComponent<Cockroach>();
        return template;
    }

    /// <summary>Builds and starts the world; <paramref name="skins"/> are the groups' skins for the spawner's rank 0.</summary>
    private void Build(string[] skins, int garbage = 4, double period = 1, bool withPeriod = true, sbyte visiting = 50, Action<Transform>? addHoles = null)
    {
        // Each skin becomes its own node, Group1, Group2 and so on, with the skin written twice so
        // that both entries agree. The spawn period is a sibling of these nodes, and leaving it
        // out is how a test provokes the missing period error.
        var groups = skins.Select((skin, i) => Node("Group" + (i + 1), Strings(CockroachesSpawner.IdSkin, skin, skin))).Cast<Core.PropertyTree.IPropertyTree>().ToList();
        if (withPeriod) groups.Add(Numbers(CockroachesSpawner.IdSpawnPeriod, period, period));
        world.Configure(
            HeapConfig("Heap", [1000, 1000], (["A", "A"], [garbage, garbage])),
            Node("Roaches", Node("CockroachSpawn", [.. groups]), Node("Damageable", Numbers("Health", 1e9, 1e9))),
            Node("Vacuum", Node("Impact", Numbers("Power", 1e-6), Numbers("Radius", 100))));

        zone = AddEntity<Entity>("Zone", scene.Transform);
        holes = zone.SceneObject.AddComponent<WormHoles>();
        heap = HeapWorld.Heap(scene, position: HeapPosition);
        // The heap is moved under the zone so that its pieces count as garbage of the zone in
        // which the spawner also sits.
        heap.Transform.SetParent(zone.Transform);
        var roaches = AddEntity<Entity>("Roaches", zone.Transform);
        var habitat = new SceneObject("Habitat", roaches.Transform);
        habitat.Transform.Position = HabitatCentre;
        var box = habitat.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(6f, 1f, 6f);
        spawner = roaches.SceneObject.AddComponent<CockroachesSpawner>();
        spawner.habitatBounds = box;
        spawner.placeOnNavMesh = true;
        // Runs once the holes field is set, because the callback fills its list, and before the
        // start, so walls and links are there when the world begins.
        addHoles?.Invoke(zone.Transform);

        // The chance is set on the template before the start, because the first cockroaches are
        // made from it while the world starts. Only the "Roach" template is changed; "Beetle"
        // keeps its default.
        var roachTemplate = world.Spawns.NamedGroups["Roach"].activeTemplates[0];
        roachTemplate.GetComponent<Cockroach>()!.garbageVisitingChance = visiting;
        world.Start(scene);
    }

    /// <summary>A vacuum over the whole floor, switched off until <see cref="SwitchVacuum"/>.</summary>
    private void AddVacuum()
    {
        var vacuum = AddEntity<Entity>("Vacuum", scene.Transform);
        vacuumArea = vacuum.SceneObject.AddComponent<SphereCollider>();
        vacuumArea.IsTrigger = true;
        vacuumArea.Radius = 100f;
        // Starts disabled so that a cockroach can first be seen wandering undisturbed.
        vacuumArea.Enabled = false;
        vacuum.SceneObject.AddComponent<Impactor>().areaCollider = vacuumArea;
    }

    /// <summary>
    /// Needs AddVacuum first; the field is null until then.
    /// </summary>
    private void SwitchVacuum(bool on) => vacuumArea!.Enabled = on;

    /// <summary>
    /// Returns a copy, so the list a test holds does not change as cockroaches die or spawn.
    /// </summary>
    private List<SceneObject> Roaches() => [.. spawner.Instances];

    /// <summary>
    /// Fails unless exactly one cockroach lives. After a respawn it has to be called again, since
    /// the earlier reference points to a destroyed object.
    /// </summary>
    private Cockroach TheRoach() => Assert.Single(Roaches()).GetComponent<Cockroach>()!;

    private void Steps(int count)
    {
        for (var i = 0; i < count; i++) world.Host.Step();
    }

    [Fact]
    public void One_cockroach_of_each_group_spawns_near_garbage_and_a_dash_means_none_for_that_rank()
    {
        // Four groups give two cockroaches: the dash and the unknown id are both left out, and
        // neither logs an error.
        Build(["Roach", "-", "Beetle", "Bad id"], withPeriod: true);

        Assert.Equal([("Roach", 1), ("Beetle", 1)], spawner.Spawnables);
        var roaches = Roaches();
        // Only the part of the name before the first space is compared, and sorting makes the
        // order of spawning irrelevant.
        Assert.Equal(["Beetle", "Roach"], roaches.Select(r => r.Name.Split(' ')[0]).Order());
        // A corner of the 4 × 4 heap box is about 2.83 m from its centre, so a limit of 3 m admits
        // the whole box. Height is dropped from the comparison.
        foreach (var roach in roaches)
        {
            // at a piece of the heap, on the ground, under the spawner's place
            Assert.True(Vector3.Distance(roach.Transform.Position with { Y = 0f }, HeapPosition) < 3f, $"{roach.Transform.Position}");
            Assert.Same(spawner.Transform, roach.Transform.Parent);
        }
        Assert.True(spawner.IsSpawning);
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void A_spawner_without_spawn_periods_logs_it_and_spawns_nothing()
    {
        Build(["Roach"], withPeriod: false);

        Assert.Empty(Roaches());
        Assert.False(spawner.IsSpawning);
        Assert.Contains(world.Log.Errors, e => e.Contains("has no 'SpawnPeriod'"));
    }

    [Fact]
    public void A_killed_cockroach_comes_back_after_the_period_only_while_the_zone_has_garbage_and_new_garbage_restarts_the_loop()
    {
        Build(["Roach"], garbage: 2, period: 1);
        EngineObject.Destroy(TheRoach().SceneObject);
        // 30 frames are 0.6 s, short of the 1 s period; the next 30 bring it to 1.2 s, just past
        // it.
        Steps(30);
        Assert.Empty(Roaches());
        Steps(30);
        Assert.Single(Roaches());

        // the heap emptied: the loop stops, and a killed cockroach stays dead
        foreach (var piece in heap.Instances.ToList()) EngineObject.Destroy(piece);
        Steps(1);
        Assert.False(spawner.IsSpawning);
        EngineObject.Destroy(TheRoach().SceneObject);
        // 2.4 s is more than two periods, so a loop that was still running would have replaced the
        // cockroach.
        Steps(120);
        Assert.Empty(Roaches());

        heap.SpawnRest();
        // Checked without a step in between: the new garbage itself restarts the loop, and the
        // cockroach follows a period later, within 55 frames or 1.1 s.
        Assert.True(spawner.IsSpawning);
        Steps(55);
        Assert.Single(Roaches());
    }

    /// <summary>
    /// 0 and 100 are the ends of the chance, where the random pick has one possible outcome, so
    /// each recorded target can be checked strictly.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(100)]
    public void The_visiting_chance_picks_garbage_or_habitat_targets(sbyte visiting)
    {
        Build(["Roach"], visiting: visiting);
        var roach = TheRoach();
        var targets = new HashSet<Vector3>();
        for (var i = 0; i < 600; i++)
        {
            world.Host.Step();
            // Targets are recorded only while wandering, and the set drops repeats, so its size
            // counts distinct destinations over 12 seconds.
            if (roach.Activity == CockroachActivity.Wandering) targets.Add(roach.Target);
        }
        // the habitat gives a fresh point every time; the heap the position of its first piece
        Assert.True(targets.Count >= (visiting == 0 ? 3 : 1), $"the cockroach did not wander from target to target: {targets.Count}");
        foreach (var target in targets)
        {
            var atHeap = Vector3.Distance(target with { Y = 0f }, HeapPosition) < 3f;
            // Half the habitat's side is 3 m; the extra 0.01 absorbs rounding at the edge.
            var inHabitat = MathF.Abs(target.X - HabitatCentre.X) <= 3.01f && MathF.Abs(target.Z - HabitatCentre.Z) <= 3.01f;
            Assert.True(visiting == 100 ? atHeap : inHabitat, $"target {target}");
        }
    }

    [Fact]
    public void Caught_without_worm_holes_it_dodges_at_most_its_dodges_count_and_then_wanders_again()
    {
        Build(["Roach"]);
        AddVacuum();
        // The world started in Build, before this object existed, so it has to be activated by
        // hand.
        world.World.Activate(vacuumArea!.SceneObject, world.Container(scene));
        var roach = TheRoach();
        Steps(5);
        Assert.Equal(CockroachActivity.Wandering, roach.Activity);

        SwitchVacuum(true);
        var dodgesSeen = 0;
        var wanderedAfter = false;
        for (var i = 0; i < 1500 && !wanderedAfter; i++)
        {
            world.Host.Step();
            // Keeps the highest count seen, so the result survives a reset of the counter when the
            // cockroach returns to wandering.
            dodgesSeen = Math.Max(dodgesSeen, roach.Dodges);
            wanderedAfter = dodgesSeen > 0 && roach.Activity == CockroachActivity.Wandering;
        }
        // The vacuum still holds it here, so it went back to wandering because its dodges ran out,
        // not because it was released.
        Assert.True(roach.GetComponent<Damageable>()!.IsImpacting.Value);
        Assert.Equal(3, dodgesSeen);
        Assert.True(wanderedAfter, "it never wandered again");
    }

    [Fact]
    public void Caught_in_a_zone_with_a_worm_hole_it_runs_through_the_nearest_hole_to_the_other_side_of_a_wall()
    {
        // a wall across the floor at z = −12, south of the heap and the habitat, with a hole through it near the
        // cockroach and a farther one that is not taken
        const float wallZ = -12f;
        Build(["Roach"], visiting: 0, addHoles: zoneTransform =>
        {
            var wall = new SceneObject("Wall", zoneTransform);
            wall.Transform.Position = new Vector3(0f, 0f, wallZ);
            wall.AddComponent<NavMeshObstacle>().Size = new Vector3(40f, 1f, 1f);
            // The farther hole is listed first, so simply taking the first entry would fail. From
            // the heap at (8, 8), where the cockroach starts, the hole at x = 0 is about 21.5 m
            // away and the one at x = −18 about 32.8 m.
            holes.holes = [Hole(zoneTransform, new Vector3(-18f, 0f, wallZ)), Hole(zoneTransform, new Vector3(0f, 0f, wallZ))];
        });
        AddVacuum();
        world.World.Activate(vacuumArea!.SceneObject, world.Container(scene));
        var roach = TheRoach();
        Steps(5);

        // caught while wandering it dodges first; still caught, it makes for the hole
        SwitchVacuum(true);
        Vector3? crossed = null;
        for (var i = 0; i < 900 && crossed is null; i++)
        {
            world.Host.Step();
            // The wall is 1 m thick and ends at z = −12.5, so a position below −13 is clearly
            // beyond it. The first such position is kept, because its X tells which hole was used.
            if (roach.Transform.Position.Z < wallZ - 1f) crossed = roach.Transform.Position;
        }
        Assert.True(crossed.HasValue, $"still at {roach.Transform.Position}");
        // it crossed by the nearer hole
        Assert.InRange(crossed.Value.X, -2f, 2f);
        Assert.Empty(world.Log.Errors);
    }

    private static NavMeshLink Hole(Transform parent, Vector3 position)
    {
        var obj = new SceneObject("Hole", parent);
        obj.Transform.Position = position;
        var link = obj.AddComponent<NavMeshLink>();
        // The ends lie 1.5 m either side of the hole's centre, at z = −13.5 and −10.5 for this
        // wall, so both are on open floor clear of its 0.5 m half thickness.
        link.StartPoint = new Vector3(0f, 0f, -1.5f);
        link.EndPoint = new Vector3(0f, 0f, 1.5f);
        return link;
    }
}
