/*
 * Checks how entities form a tree from their scene objects, and how ids, ranks, stat paths, entity
 * paths and behaviour searches resolve against that tree. Several tests start from Tree(), which
 * builds the hierarchy inactive, has EntityWorld inject and awaken it, and only then adds stats;
 * others build their own objects and activate them the same way. The test runner creates a new
 * instance of the class for each test case and disposes it afterwards, so the world is not shared
 * between cases.
 */
using Core.Stats;
using Engine;
using Engine.Scenes;
using Game.Entities;

namespace Game.Tests.Entities;

public sealed class EntityTreeTests : IDisposable
{
    private readonly EntityWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Probe and OtherProbe differ only in type, so a test can place one on each side of a boundary
    /// and see which side a search by type reaches.
    /// </summary>
    private sealed class Probe : EntityBehaviour
    {
        public override Severity ConfigSeverity => Severity.None;
    }

    private sealed class OtherProbe : EntityBehaviour
    {
        public override Severity ConfigSeverity => Severity.None;
    }

    /// <summary>Root / Scene / Zone / Heap (rank 2), injected and awake; the root holds Coins = 10, the zone Gems = 3.</summary>
    private (RootEntity Root, SceneEntity Scene, Entity Zone, Entity Heap) Tree()
    {
        // Without a parent the root object is made inactive, and the entities added under it stay
        // dormant with it, so nothing awakes before Activate has injected the whole hierarchy.
        var root = EntityWorld.AddEntity<RootEntity>("Root");
        var scene = EntityWorld.AddEntity<SceneEntity>("Scene", root.Transform);
        var zone = EntityWorld.AddEntity<Entity>("Zone", scene.Transform);
        var heap = EntityWorld.AddEntity<Entity>("Heap", zone.Transform, rank: 2);
        // The scene is offered as the scope's entity although it lies under the parentless root.
        // The root must still end up without a parent, which the entity path test relies on when
        // ".." from the root fails.
        world.Activate(root.SceneObject, world.Container(scene));
        root.Create("Coins").Value = 10;
        zone.Create("Gems").Value = 3;
        return (root, scene, zone, heap);
    }

    [Theory]
    [InlineData("Heap", 0, "Heap")]
    [InlineData("Heap", 2, "Heap_2")]
    [InlineData("Heap", -1, "Heap")]
    public void Descriptor_adds_a_positive_rank(string id, int rank, string descriptor)
    {
        // The entity is never activated, so the descriptor has to come from id and rank alone:
        // rank 2 gives "Heap_2", while 0 and -1 leave the bare id.
        var entity = EntityWorld.AddEntity<Entity>(id, rank: rank);
        Assert.Equal(descriptor, entity.Descriptor);
        // A second Init replaces both id and rank, so the descriptor must not keep the text of the
        // first.
        entity.Init("Bot", 1);
        Assert.Equal("Bot_1", entity.Descriptor);
    }

    [Fact]
    public void Entities_form_a_tree_from_their_scene_objects()
    {
        var (root, scene, zone, heap) = Tree();
        Assert.Same(zone, heap.Parent);
        Assert.Same(root, scene.Parent);
        // The path is made of ids, not descriptors: the heap has rank 2 and still ends the path as
        // "Heap", not "Heap_2".
        Assert.Equal("Root/Scene/Zone/Heap", heap.Path);
        // Children holds direct children alone; the heap, one level further down, is not among
        // them.
        Assert.Equal([zone], scene.Children);
    }

    [Theory]
    [InlineData("Coins", "Root")]
    [InlineData("../Coins", "Root")]
    [InlineData("../Gems", "Zone")]
    [InlineData("..-Gems", "Zone")]
    [InlineData("../../Zone/Gems", "Zone")]
    [InlineData("Gems", "Zone")]
    public void Stat_paths_find_the_nearest_owner_up_the_tree(string path, string owner)
    {
        var (root, _, zone, heap) = Tree();
        // The search starts at the heap. "../Coins" steps to the zone, which has no Coins, and
        // climbs on through the scene to the root. "..-Gems" shows that a dash separates parts as
        // a slash does, and "../../Zone/Gems" goes up to the scene and down again.
        Assert.True(heap.TryGet(path, out var stat));
        var expected = owner == "Root" ? root.FlatStats! : zone.FlatStats!;
        // The owner's own stats are asked by the found stat's id, and comparing instances rules
        // out an equal stat held by another entity.
        Assert.True(expected.TryGet(stat.Id, out var held));
        Assert.Same(held, stat);
    }

    [Theory]
    [InlineData("Missing/Coins")]
    [InlineData("Zone//Gems")]
    [InlineData("../../../../Coins")]
    [InlineData("Power")]
    public void Unresolvable_stat_paths_find_nothing(string path)
    {
        var (_, scene, _, _) = Tree();
        // Each path fails from the scene for its own reason: no child is called Missing, though
        // the root does hold Coins; an empty part is not skipped in a stat path, unlike in an
        // entity path; four steps up pass the root; and no entity holds Power.
        Assert.False(scene.TryGet(path, out var stat));
        Assert.Null(stat);
    }

    [Fact]
    public void Create_goes_to_the_entity_of_the_path_or_keeps_the_whole_text_here()
    {
        var (_, scene, zone, heap) = Tree();
        // The part before the last names the entity, so the stat is made on the zone under the id
        // "Power".
        var power = heap.Create("../Power");
        Assert.True(zone.FlatStats!.TryGet("Power", out var held) && ReferenceEquals(held, power));

        // No entity matches "Nowhere", so the heap itself takes the stat and the whole text, slash
        // included, becomes its id.
        var stray = heap.Create("Nowhere/Coins");
        Assert.Equal("Nowhere/Coins", stray.Id);
        Assert.True(heap.FlatStats!.TryGet("Nowhere/Coins", out _));

        // get-or-create on the chosen manager does not climb; through the stats manager interface it does
        var own = heap.GetOrCreate("Coins", out var owner);
        Assert.Same(heap, owner);
        Assert.Equal(0, own.Value);
        Assert.Equal(10, ((IStatsManager)scene).GetOrCreate("Coins").Value);
    }

    [Fact]
    public void Entity_paths_skip_empty_parts_and_stop_at_the_top()
    {
        var (root, scene, zone, heap) = Tree();
        Assert.True(scene.TryGetEntity("Zone//Heap", out var found));
        Assert.Same(heap, found);
        Assert.True(heap.TryGetEntity("..", out found));
        Assert.Same(zone, found);
        // From the heap the path climbs to the zone, then to the scene, and comes down to the zone
        // again.
        Assert.True(heap.TryGetEntity("../../Zone", out found));
        Assert.Same(zone, found);
        // Ids in a path match regardless of case.
        Assert.True(scene.TryGetEntity("ZONE", out found));
        // Going above the root fails rather than staying at the root, so "../Scene" finds nothing
        // even though the root has a child of that name.
        Assert.False(root.TryGetEntity("..", out _));
        Assert.False(root.TryGetEntity("../Scene", out _));
    }

    [Fact]
    public void A_parentless_entity_takes_the_scope_entity_and_never_makes_a_cycle()
    {
        var scene = EntityWorld.AddEntity<SceneEntity>("Scene");
        var loose = EntityWorld.AddEntity<Entity>("Loose");
        var container = world.Container(scene);
        world.Activate(scene.SceneObject, container);
        world.Activate(loose.SceneObject, container);
        // Neither object has a parent in the scene, so the loose entity takes the scene from the
        // container. The scene resolves itself there and must refuse, or walking up its parents
        // would not end.
        Assert.Same(scene, loose.Parent);
        Assert.Null(scene.Parent);
        Assert.Equal("Scene/Loose", loose.Path);
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void An_entity_whose_id_is_a_path_stands_for_that_entity()
    {
        var (_, scene, zone, heap) = Tree();
        var heapProbe = heap.SceneObject.AddComponent<OtherProbe>();
        var viewObject = new SceneObject("View", scene.Transform);
        // Components awake when added to an active object, so the object is switched off until the
        // id that names the other entity is in place.
        viewObject.SetActive(false);
        var view = viewObject.AddComponent<Entity>();
        view.id = "Zone_Heap";
        var viewProbe = viewObject.AddComponent<Probe>();
        viewObject.SetActive(true);

        // The underscore separates parts like a slash: starting from the view's parent,
        // "Zone_Heap" leads to the zone and then the heap, and the last part becomes the id.
        Assert.Equal("Heap", view.Id);
        Assert.Same(heap, view.SharedEntity);
        Assert.Same(zone, view.Parent);
        Assert.Same(heap.FlatStats, view.FlatStats);
        // The view's object lies under the scene, yet the view is not counted among the scene's
        // children, nor does it replace the heap under the zone.
        Assert.Equal([zone], scene.Children);
        Assert.True(zone.TryGetEntity("Heap", out var found) && ReferenceEquals(found, heap));

        view.Create("Capacity").Value = 12;
        Assert.Equal(12, heap.FlatStats!.GetOrCreate("Capacity").Value);
        // Behaviours are shared in both directions: the heap finds the probe on the view's object,
        // and the view finds the one on the heap's.
        Assert.True(heap.TryGetBehaviour<Probe>(out var probe));
        Assert.Same(viewProbe, probe);
        Assert.True(view.TryGetBehaviour<OtherProbe>(out var other));
        Assert.Same(heapProbe, other);
    }

    [Fact]
    public void Behaviours_are_found_on_the_entity_and_its_objects_level_by_level()
    {
        var top = EntityWorld.AddEntity<Entity>("Top");
        var topProbe = top.SceneObject.AddComponent<Probe>();
        var part = EntityWorld.Add<Probe>("Part", top.Transform);
        // Deep sits two objects below Top, under a plain holder, so the lists below leave it out,
        // while the single search at the end reaches it.
        var deep = EntityWorld.Add<Probe>("Deep", new SceneObject("Holder", top.Transform).Transform);
        var child = EntityWorld.AddEntity<Entity>("Child", top.Transform);
        var childProbe = child.SceneObject.AddComponent<Probe>();
        var grandchild = EntityWorld.AddEntity<Entity>("Grandchild", child.Transform);
        var grandchildProbe = grandchild.SceneObject.AddComponent<Probe>();
        var inner = EntityWorld.Add<OtherProbe>("Inner", child.Transform);
        world.Activate(top.SceneObject, world.Container());

        // The child entity's probe is included because its object is a direct child of Top; the
        // grandchild's is one level too far.
        Assert.Equal([topProbe, part, childProbe], top.GetBehaviours<Probe>());
        // each entity yields its own and its direct child objects' behaviours, so a child entity's would show at both
        // levels: it comes once, where it is first met
        Assert.Equal([topProbe, part, childProbe, grandchildProbe], top.GetBehavioursInDescending<Probe>());

        // the search goes one level into plain children but not into child entities
        Assert.False(top.TryGetBehaviour<OtherProbe>(out _));
        Assert.True(child.TryGetBehaviour<OtherProbe>(out var found));
        Assert.Same(inner, found);
        EngineObject.DestroyImmediate(part.SceneObject);
        EngineObject.DestroyImmediate(topProbe);
        // With the two nearest probes destroyed, the search must not return a dead one. It arrives
        // at Deep and passes over the child entity's probe, though that object is nearer.
        Assert.True(top.TryGetBehaviour<Probe>(out var probe));
        Assert.Same(deep, probe);
        Assert.True(top.TryGetBehaviour<Probe>(out var cached) && ReferenceEquals(deep, cached));
    }
}
