/*
 * Exercises a garbage heap from its first fill through emptying, countdown and refill, together
 * with the components that follow its fill rate and clean-up count. Tests usually configure the
 * world first, build the scene inactive, start it, then destroy pieces and step the host so that
 * the heap reacts. Configuration, spawn table and listeners have to be in place before the start,
 * because the first fill happens there. The later tests cover faulty configurations, the spawn
 * table's lookup rules and a view that writes the fill rate to materials.
 */
using System.Numerics;
using Core.PropertyTree;
using Engine;
using Engine.Scenes;
using Game.Entities;
using Game.World;
using static Game.Tests.Entities.EntityWorld;
using static Game.Tests.World.HeapWorld;

namespace Game.Tests.World;

public sealed class GarbageSpawnerTests : IDisposable
{
    private readonly HeapWorld world = new("Bag", "Can", "Box");

    public void Dispose() => world.Dispose();

    /// <summary>A heap with groups (Bag, 6) and (Can, 4) at rank 0 and a replenish period of 2.9 s, started.</summary>
    private GarbageSpawner StartHeap(double period = 2.9, int rank = 0)
    {
        // Lists are indexed by rank. At rank 0 the heap holds 6 bags and 4 cans, 10 pieces in all;
        // at rank 1 it would hold one of each.
        world.Configure(HeapConfig("Heap", [period, period], (["Bag", "Bag"], [6, 1]), (["Can", "Can"], [4, 1])));
        var scene = Scene();
        var heap = Heap(scene, rank: rank);
        world.Start(scene);
        return heap;
    }

    private static void DestroyPieces(GarbageSpawner heap, int count)
    {
        // The copy is taken before the first Destroy, so exactly the chosen pieces go even if the
        // live collection shrinks meanwhile. A count above the number present simply destroys them
        // all.
        foreach (var piece in heap.Instances.Take(count).ToList()) EngineObject.Destroy(piece);
    }

    /// <summary>
    /// An id the heap has no set for counts as zero instead of failing the test.
    /// </summary>
    private static int Count(GarbageSpawner heap, string id) => heap.TryGetInstances(id, out var set) ? set.Count : 0;

    [Fact]
    public void A_new_heap_is_filled_with_each_groups_maximum_inside_its_bounds()
    {
        var heap = StartHeap();

        Assert.Equal(10, heap.Capacity);
        Assert.Equal([("Bag", 6), ("Can", 4)], heap.SpawnGroups);
        Assert.Equal(6, Count(heap, "Bag"));
        Assert.Equal(4, Count(heap, "Can"));
        // The lower-case id must find the same six pieces, as ids are matched without regard to
        // case.
        Assert.Equal(6, heap.GetInstancesCount("bag"));
        Assert.True(heap.IsFilled.Value);
        // The heap was empty before its first fill, yet that must not count as a clean-up.
        Assert.Equal(0, heap.Cleanups!.Value);
        foreach (var piece in heap.Instances)
        {
            var p = piece.Transform.Position;
            // The bounds are a 4 × 1 × 4 box centred on the heap at the origin, hence half extents
            // of 2, 0.5 and 2.
            Assert.InRange(p.X, -2f, 2f);
            Assert.InRange(p.Y, -0.5f, 0.5f);
            Assert.InRange(p.Z, -2f, 2f);
            Assert.Same(heap.Transform, piece.Transform.Parent);
            // turned about the vertical axis only, by whole degrees
            var up = Vector3.Transform(Vector3.UnitY, piece.Transform.Rotation);
            // A turn about the vertical axis leaves the up vector where it was; any tilt would
            // move it.
            Assert.True(Vector3.Distance(Vector3.UnitY, up) < 1e-4f);
            var forward = Vector3.Transform(Vector3.UnitZ, piece.Transform.Rotation);
            // Recovers the turn from the rotated forward vector: a quarter turn gives (1, 0, 0),
            // and Atan2(1, 0) is 90 degrees. The tolerance below absorbs float rounding.
            var degrees = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
            Assert.True(MathF.Abs(degrees - MathF.Round(degrees)) < 1e-2f, $"{degrees} is not a whole number of degrees");
        }
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void Emptying_counts_one_cleanup_each_time_and_the_count_is_saved()
    {
        var heap = StartHeap(period: 1);

        // Nine of ten pieces leave one behind, so the heap still reads as filled and nothing is
        // counted. Only the loss of the last piece is a clean-up.
        DestroyPieces(heap, 9);
        world.Host.Step();
        Assert.True(heap.IsFilled.Value);
        Assert.Equal(0, heap.Cleanups!.Value);

        DestroyPieces(heap, 1);
        world.Host.Step();
        Assert.False(heap.IsFilled.Value);
        Assert.Equal(1, heap.Cleanups.Value);
        // Staying empty over further frames must not count again; the count follows the change to
        // empty, not the empty state.
        world.Host.Step(10);
        Assert.Equal(1, heap.Cleanups.Value);

        // Passes the period of 1 s so the heap refills, because only a filled heap can be emptied
        // a second time.
        world.Host.StepSeconds(1.1f);
        Assert.Equal(10, heap.InstancesCount);
        DestroyPieces(heap, 10);
        world.Host.Step();
        Assert.Equal(2, heap.Cleanups.Value);
        // The count must also reach the saved state, under the heap's id within the scene's child
        // states.
        Assert.Equal(2, world.SceneState.ChildStates["Heap"].Stats!["Cleanups"]);
    }

    [Fact]
    public void An_emptied_heap_refills_after_its_period_counted_down_in_whole_seconds()
    {
        var heap = StartHeap(period: 2.9);
        var remains = new List<int>();
        heap.onSpawnRemainSeconds.AddListener(remains.Add);

        // 3 pieces left: no countdown, nothing spawned
        DestroyPieces(heap, 7);
        // Five seconds is well over the 2.9 s period, so a refill triggered by a merely reduced
        // heap would show up here.
        world.Host.StepSeconds(5);
        Assert.Equal(3, heap.InstancesCount);
        Assert.False(heap.IsCountingDown);
        Assert.Empty(remains);

        DestroyPieces(heap, 3);
        world.Host.Step();
        Assert.True(heap.IsCountingDown);
        // The fraction of the period is dropped: 2.9 s counts as 2 whole seconds. After about 1.9
        // s the heap must still be empty, and 0.2 s later it must be full.
        world.Host.StepSeconds(1.9f);
        Assert.Equal(0, heap.InstancesCount);
        world.Host.StepSeconds(0.2f);
        // Listeners hear 2 and then 1; the refill itself is not announced with a 0.
        Assert.Equal([2, 1], remains);
        Assert.Equal(6, Count(heap, "Bag"));
        Assert.Equal(4, Count(heap, "Can"));
        Assert.True(heap.IsFilled.Value);
        Assert.False(heap.IsCountingDown);
    }

    [Fact]
    public void A_piece_spawned_during_the_countdown_cancels_it()
    {
        var heap = StartHeap(period: 3);
        DestroyPieces(heap, 10);
        world.Host.StepSeconds(1);
        Assert.True(heap.IsCountingDown);

        // Box belongs to none of the heap's groups, but any piece makes the heap non-empty. The
        // countdown must stop within the call, before another frame runs.
        heap.Spawn("Box");
        Assert.False(heap.IsCountingDown);
        world.Host.StepSeconds(5);
        // Five seconds exceed the 3 s period, so a countdown that had survived would have added
        // ten pieces. The lone box remains, and the earlier emptying stays counted once.
        Assert.Equal(1, heap.InstancesCount);
        Assert.Equal(1, heap.Cleanups!.Value);
    }

    [Fact]
    public void A_paused_heap_holds_its_refill_until_the_pause_ends()
    {
        var heap = StartHeap(period: 1);
        heap.IsPaused.Value = true;
        DestroyPieces(heap, 10);
        // Three times the period passes while paused. The refill falls due but is held back, so
        // two frames after the pause ends are enough to fill the heap.
        world.Host.StepSeconds(3);
        Assert.Equal(0, heap.InstancesCount);

        heap.IsPaused.Value = false;
        world.Host.Step(2);
        Assert.Equal(10, heap.InstancesCount);
    }

    [Fact]
    public void The_fill_rate_eases_towards_the_share_of_the_capacity()
    {
        var heap = StartHeap();
        // The rate starts off its target even for a full heap and has to land on exactly 1, not
        // just approach it. The limit of 200 keeps a stalled easing from hanging the test.
        Assert.True(world.Host.StepUntil(() => heap.FillRate.Value == 1f, 200));

        DestroyPieces(heap, 5);
        world.Host.Step(2);
        // Half the pieces are gone, so the target is 5 / 10 = 0.5. After two frames the rate must
        // lie strictly between 1 and 0.5, which rules out a jump.
        Assert.InRange(heap.FillRate.Value, 0.5f + 1e-3f, 1f - 1e-3f);
        Assert.True(world.Host.StepUntil(() => heap.FillRate.Value == 0.5f, 200));
    }

    [Fact]
    public void Tearing_the_scene_down_counts_no_cleanup()
    {
        var heap = StartHeap();
        // Destroying the scene takes the pieces down along with their heap. That loss must not
        // look like a player emptying it.
        var scene = heap.Entity!.Parent!;
        EngineObject.Destroy(scene.SceneObject);
        world.Host.Step();

        Assert.Equal(0, heap.Cleanups!.Value);
        Assert.Empty(world.Log.Errors);
    }

    /// <summary>
    /// Rows give a case name, the GarbageSpawn node, the heap's rank and the exact errors expected.
    /// A missing node is reported, whereas a node of the wrong kind, such as a single string for a
    /// list, yields no spawn and no message. In the rank 2 row only the group's lists are too
    /// short, as the period has three entries; in the last row only the period is. Without a usable
    /// period even the first fill is skipped.
    /// </summary>
    public static TheoryData<string, IPropertyTree, int, string[]> BrokenConfigs => new()
    {
        { "no Skin", Node("GarbageSpawn", Node("Group1", Numbers("CountMax", 3)), Numbers("ReplenishPeriod", 5)), 0,
            ["Scene/Heap#0@GarbageSpawner: has no Skin at Heap/GarbageSpawn/Group1"] },
        { "a Skin of another kind", Node("GarbageSpawn", Node("Group1", new PropertyTreeString("Skin", "Bag"), Numbers("CountMax", 3)), Numbers("ReplenishPeriod", 5)), 0, [] },
        { "no CountMax", Node("GarbageSpawn", Node("Group1", Strings("Skin", "Bag")), Numbers("ReplenishPeriod", 5)), 0,
            ["Scene/Heap#0@GarbageSpawner: has no CountMax at Heap/GarbageSpawn/Group1"] },
        { "a CountMax of another kind", Node("GarbageSpawn", Node("Group1", Strings("Skin", "Bag"), Number("CountMax", 3)), Numbers("ReplenishPeriod", 5)), 0, [] },
        { "a rank beyond the lists", Node("GarbageSpawn", Node("Group1", Strings("Skin", "Bag"), Numbers("CountMax", 3)), Numbers("ReplenishPeriod", 5, 5, 5)), 2, [] },
        { "no ReplenishPeriod", Node("GarbageSpawn", Node("Group1", Strings("Skin", "Bag"), Numbers("CountMax", 3))), 0,
            ["Spawn area Heap 0-lvl has no replenishPeriodConfig"] },
        { "a ReplenishPeriod too short for the rank", Node("GarbageSpawn", Node("Group1", Strings("Skin", "Bag", "Bag"), Numbers("CountMax", 3, 3)), Numbers("ReplenishPeriod", 5)), 1,
            ["Spawn area Heap 1-lvl has no replenishPeriodConfig"] },
    };

    [Theory]
    [MemberData(nameof(BrokenConfigs))]
    public void A_broken_configuration_is_logged_and_leaves_the_heap_empty(string _, IPropertyTree spawnConfig, int rank, string[] errors)
    {
        world.Configure(Node("Heap", spawnConfig));
        var scene = Scene();
        var heap = Heap(scene, rank: rank);
        world.Start(scene);
        // Several frames pass so that a delayed spawn or a repeated error message would be caught
        // too.
        world.Host.Step(3);

        Assert.Equal(errors, world.Log.Errors);
        Assert.Equal(0, heap.InstancesCount);
    }

    [Fact]
    public void Group_configs_are_the_children_starting_with_Group()
    {
        world.Configure(Node("Heap", Node("GarbageSpawn",
            Node("Group_A", Strings("Skin", "Bag"), Numbers("CountMax", 2)),
            Node("group2", Strings("Skin", "Can"), Numbers("CountMax", 1)),
            Node("Other", Strings("Skin", "Box"), Numbers("CountMax", 5)),
            Numbers("ReplenishPeriod", 5))));
        var scene = Scene();
        var heap = Heap(scene);
        world.Start(scene);

        // The prefix is matched without regard to case, and the groups come in sorted order rather
        // than as written, so group2 precedes Group_A.
        Assert.Equal(["group2", "Group_A"], heap.GetSpawnableGroupConfigs().Select(g => g.Id));
        // 2 bags + 1 can; the 5 boxes under "Other" are left out.
        Assert.Equal(3, heap.InstancesCount);
    }

    /// <summary>A heap below a heap's direct child object is met twice by the descending walk: it is summed once.</summary>
    [Fact]
    public void Fill_events_follow_the_heap_and_the_accumulator_sums_the_cleanups()
    {
        world.Configure(HeapConfig("Heap", [1], (["Bag"], [2])), HeapConfig("Pile", [1], (["Can"], [3])));
        var scene = Scene();
        var zone = AddEntity<Entity>("Zone", scene.Transform);
        var accumulator = zone.SceneObject.AddComponent<GarbageSpawnersAccumulator>();
        var heap = Heap(scene, "Heap");
        heap.Transform.SetParent(zone.Transform);
        var fill = heap.SceneObject.AddComponent<GarbageSpawnerFill>();
        var fills = new List<string>();
        // Listeners are attached before the start, otherwise the events of the first fill would be
        // missed.
        fill.onFill.AddListener(f => fills.Add("fill " + f));
        fill.onFull.AddListener(() => fills.Add("full"));
        fill.onEmpty.AddListener(() => fills.Add("empty"));
        var pile = Heap(scene, "Pile");
        pile.Transform.SetParent(zone.Transform);
        world.Start(scene);
        world.Host.Step(2);

        Assert.Equal(["fill True", "full"], fills);
        // The accumulator must list both heaps below its zone, without repeats; a repeat would
        // inflate the sum.
        Assert.Equal([heap, pile], accumulator.GarbageSpawners);
        Assert.Equal(0, accumulator.Cleanups!.Value);

        DestroyPieces(heap, 2);
        DestroyPieces(pile, 3);
        world.Host.Step();
        Assert.Equal(["fill True", "full", "fill False", "empty"], fills);
        // One clean-up from each emptied heap gives 2, regardless of the five pieces destroyed.
        // The fill events above come from the first heap alone, since the component sits on its
        // object.
        Assert.Equal(2, accumulator.Cleanups.Value);
    }

    [Fact]
    public void Spawned_pieces_take_the_heaps_id_and_rank_and_their_table_amounts_and_unknown_skins_spawn_the_default()
    {
        // The table is replaced before Start, which registers it for injection. Templates get an
        // Entity so that the id and rank handed to the pieces can be read back.
        world.Spawns = SpawnsOf(piece => piece.AddComponent<Entity>(), "Bag");
        world.Configure(HeapConfig("Heap", [5, 5], (["Bag", "Bag"], [1, 2]), (["Rag", "Rag"], [1, 1])),
            Collectables(["Bag", "Rag"], Numbers("Space", 1, 3)));
        var scene = Scene();
        var heap = Heap(scene, rank: 1);
        world.Start(scene);

        var bags = heap.TryGetInstances("Bag", out var set) ? set.ToList() : [];
        Assert.Equal(2, bags.Count);
        Assert.All(bags, b => Assert.Equal(("Heap", 1), (b.GetComponent<Entity>()!.Id, b.GetComponent<Entity>()!.Rank)));
        Assert.All(bags, b => Assert.Equal(1, b.GetComponent<Collectable>()!.GetAmount("Space")));
        var rag = Assert.Single(heap.TryGetInstances("Rag", out var rags) ? rags : []);
        // The rag is built from the default template, yet its amount comes from the table column
        // of the requested id: 3 for Rag, against 1 for Bag.
        Assert.Equal(3, rag.GetComponent<Collectable>()!.GetAmount("Space"));
        Assert.Equal(["Scene/Heap#1@GarbageSpawner: Unknown spawnable 'Rag'"], world.Log.Errors);
        // the template is left blank for the next spawner
        Assert.Equal(("", 0), (world.Spawns.spawnables[0].activeTemplates[0].GetComponent<Entity>()!.Id, world.Spawns.spawnables[0].activeTemplates[0].GetComponent<Entity>()!.Rank));
    }

    [Fact]
    public void A_repeated_spawnable_id_keeps_the_first_with_a_warning()
    {
        var info = Engine.Assets.DataAsset.Create<SpawnInfo>(i =>
        {
            i.defaultSpawnable = new SpawnableInfo("Default", Piece("Default"));
            i.spawnables = [new SpawnableInfo("Bag", Piece("First")), new SpawnableInfo("BAG", Piece("Second"))];
        });

        // The lookup ignores case, so "Bag" and "BAG" collide and the first entry wins.
        Assert.True(info.TryGetOrDefault("bag", out var bag));
        Assert.Equal("First", bag!.activeTemplates[0].Name);
        // A null id is not an error: the result is false and the default spawnable is handed out.
        Assert.False(info.TryGetOrDefault(null, out var fallback));
        Assert.Same(info.defaultSpawnable, fallback);
        // The warning quotes the rejected entry's own spelling and appears once despite two
        // lookups.
        Assert.Equal(["Duplicate spawn group id: BAG"], world.Log.Warnings);
    }

    [Fact]
    public void The_view_blends_its_renderers_with_the_fill_rate_only_while_its_object_is_seen()
    {
        // A period of 30 s keeps a refill from changing the fill rate during the test.
        world.Configure(HeapConfig("Heap", [30], (["Bag"], [4])));
        var scene = Scene();
        var heap = Heap(scene, position: new Vector3(0f, 0f, 10f));
        var mound = new SceneObject("Mound", heap.Transform);
        mound.Transform.LocalPosition = Vector3.Zero;
        var renderer = mound.AddComponent<Engine.Rendering.MeshRenderer>();
        renderer.Shape = Engine.Rendering.PrimitiveShape.Sphere;
        var other = new SceneObject("Other", heap.Transform).AddComponent<Engine.Rendering.MeshRenderer>();
        other.Shape = Engine.Rendering.PrimitiveShape.Cube;
        var view = mound.AddComponent<GarbageSpawnerView>();
        // The view sits on the mound but writes to both renderers. Checking the other one shows
        // that the whole list is served, not just the view's own object.
        view.garbageSpawner = heap;
        view.renderers = [renderer, other];
        var eye = new SceneObject("Eye");
        eye.AddComponent<Engine.Cameras.Camera>();
        eye.Transform.LookAt(new Vector3(0f, 0f, 10f));
        world.Start(scene);
        world.Host.StepSeconds(1f);
        Assert.Equal(1f, other.Material.GetFloat(GarbageSpawnerView.BlendProperty));

        DestroyPieces(heap, 2);
        world.Host.StepSeconds(2f);
        Assert.Equal(0.5f, other.Material.GetFloat(GarbageSpawnerView.BlendProperty), 3);

        // out of sight the view stops writing
        mound.Transform.Position = new Vector3(0f, 0f, -50f);
        // Two frames let the view notice that it is behind the camera before the fill rate changes
        // again.
        world.Host.Step(2);
        DestroyPieces(heap, 1);
        world.Host.StepSeconds(2f);
        Assert.Equal(0.25f, heap.FillRate.Value, 3);
        // The heap's rate has settled at 1 / 4 while the material keeps the 0.5 written when the
        // mound was last seen.
        Assert.InRange(other.Material.GetFloat(GarbageSpawnerView.BlendProperty), 0.49f, 0.51f);
    }
}
