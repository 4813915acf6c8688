/*
 * Runs the analytics trackers on small entity trees and compares the lines that AnalyticsCalls
 * records with the expected ones. A test prepares config and entities, activates them with a
 * container that holds the analytics manager, then changes a stat or destroys pieces and reads the
 * calls. Rapid events reach Firebase only, while sparse ones reach all three services. Many tests
 * first assert that nothing was logged, because starting values must not count as changes.
 */
using Core.Analytics;
using Engine;
using Core.PropertyTree;
using Core.Stats;
using Engine.Injection;
using Engine.Scenes;
using Game.Analytics.Trackers;
using Game.Entities;
using Game.Tests.Entities;
using Game.Tests.World;
using Game.Upgrades;
using static Game.Tests.Entities.EntityWorld;

namespace Game.Tests.Analytics;

/// <summary>The trackers beside heaps, grades and entities: what each reports, to which service, with which parameters.</summary>
public sealed class EntityTrackersTests : IDisposable
{
    /// <summary>
    /// Owns the entity world used by the tests without heaps as well, so disposing it is enough for
    /// the whole class.
    /// </summary>
    private readonly HeapWorld heaps = new("Bag");
    private readonly AnalyticsCalls analytics = new();

    public void Dispose() => heaps.Dispose();

    private EntityWorld World => heaps.World;

    /// <summary>
    /// Trackers obtain the manager by injection, so a scene activated without this registration
    /// would have nothing to report to.
    /// </summary>
    private DependencyScope Container(SceneEntity scene) => World.Container(scene, b => b.RegisterInstance(analytics.Manager));

    [Fact]
    public void An_emptied_heap_reports_each_cleanup_with_its_id_and_rank_to_every_service()
    {
        heaps.Configure(HeapWorld.HeapConfig("Heap", [1, 1, 1], (["Bag", "Bag", "Bag"], [2, 2, 2])));
        var scene = HeapWorld.Scene();
        var heap = HeapWorld.Heap(scene, rank: 2);
        heap.SceneObject.AddComponent<AnalyticalCleanups>();
        heaps.Start(scene, b => b.RegisterInstance(analytics.Manager));
        heaps.Host.Step(2);
        // Filling the heap at start is not a cleanup.
        Assert.Empty(analytics.Calls);

        // Iterates over a copy, since destroying pieces can change the heap's own list.
        foreach (var piece in heap.Instances.ToList()) EngineObject.Destroy(piece);
        heaps.Host.Step();
        // The level is the heap's rank of 2. Firebase receives it as a long, the other services as
        // an int.
        Assert.Equal(
        [
            "firebase cleanup(id = \"Heap\", level = 2L)",
            "amplitude cleanup(id = \"Heap\", level = 2)",
            "singular cleanup(id = \"Heap\", level = 2)",
        ], analytics.Calls);

        // The wait lets the heap fill again; emptying it a second time must raise the count from
        // one to two.
        heaps.Host.StepSeconds(1.1f);
        foreach (var piece in heap.Instances.ToList()) EngineObject.Destroy(piece);
        heaps.Host.Step();
        Assert.Equal(2, analytics.Of("firebase cleanup").Count);
        Assert.Empty(heaps.Log.Errors);
    }

    [Fact]
    public void A_tracker_without_what_it_observes_does_nothing()
    {
        // The three trackers stand on an object with no heap, grade or stats to follow, and must
        // neither log nor raise errors over several frames.
        var scene = AddEntity<SceneEntity>("Scene");
        var lone = Add<AnalyticalCleanups>("Lone", scene.Transform);
        lone.SceneObject.AddComponent<AnalyticalEntityGrade>();
        lone.SceneObject.AddComponent<AnalyticalGrades>();
        World.Activate(scene.SceneObject, Container(scene));
        World.Host.Step(3);
        Assert.Empty(analytics.Calls);
        Assert.Empty(World.Log.Errors);
    }

    [Fact]
    public void Resource_balances_report_their_maximum_and_what_came_in_and_went_out_but_not_the_balance_at_start()
    {
        var scene = AddEntity<SceneEntity>("Scene");
        scene.SceneObject.AddComponent<AnalyticalResources>();
        var container = Container(scene);
        // Injection and activation are separate steps here so that the balance can be set to 100
        // in between. That makes 100 the starting value and not something earned.
        container.InjectHierarchy(scene.SceneObject);
        var coins = scene.GetOrCreate("Coins", out _);
        coins.Value = 100;
        scene.SceneObject.SetActive(true);
        World.Host.Step();
        Assert.Empty(analytics.Calls);

        // From 100 to 150 raises the maximum and earns 50. From 150 to 120 spends 30 and leaves
        // the maximum alone, so two changes give three reports.
        coins.Value = 150;
        coins.Value = 120;
        Assert.Equal(
        [
            "amplitude property Scene_Coins_max = 150d",
            "amplitude property Scene_Coins_earn = 50d",
            "amplitude property Scene_Coins_spend = 30d",
        ], analytics.Of("amplitude"));
        // a rapid property is also an event named after the scope at Firebase and Singular
        Assert.Equal(["firebase Scene(Coins_max = 150d)", "firebase Scene(Coins_earn = 50d)", "firebase Scene(Coins_spend = 30d)"], analytics.Of("firebase"));
        Assert.Equal(3, analytics.Of("singular Scene(").Count);

        // the maximum and the sums are kept across launches: a higher stored maximum is not reported again
        analytics.State.Set("Scene_Coins_max", 500);
        analytics.Calls.Clear();
        // Going from 120 to 200 earns 80 on top of the 50 before, hence 130. The stored maximum of
        // 500 is above 200, so no maximum is sent.
        coins.Value = 200;
        Assert.Equal(["amplitude property Scene_Coins_earn = 130d"], analytics.Of("amplitude"));
        // the other resource of the group was created and followed too
        Assert.True(scene.FlatStats!.TryGet("Gems", out var gems));
        gems.Value = 3;
        Assert.Contains("amplitude property Scene_Gems_max = 3d", analytics.Calls);
    }

    [Fact]
    public void Chosen_stats_report_every_change_as_a_rapid_property()
    {
        var scene = AddEntity<SceneEntity>("Scene");
        var player = AddEntity<Entity>("Player", scene.Transform);
        // The blank id stands for an empty row in the list and must be passed over without a
        // report.
        player.SceneObject.AddComponent<AnalyticalStats>().ids = ["Power", " "];
        World.Activate(scene.SceneObject, Container(scene));
        Assert.Empty(analytics.Calls);

        // The stat is fetched and changed after activation, and the tracker still reports it. Each
        // service gets one line, named after the entity.
        player.FlatStats!.GetOrCreate("Power").Value = 3;
        Assert.Equal(["firebase Player(Power = 3d)", "amplitude property Player_Power = 3d", "singular Player(Power = 3d)"], analytics.Calls);
    }

    private static IPropertyTree Root(params IPropertyTree[] children)
    {
        // The top node has a blank name, as it only holds the entity nodes. It has no parent, so
        // null is passed once the children are in place.
        var root = Node(" ", children);
        root.UpdateParent(null);
        return root;
    }

    [Fact]
    public void An_entity_bought_in_parts_reports_one_upgrade_when_its_whole_level_is_reached()
    {
        World.Config = Root(Node("Heap", Node(Grade.IdGrades, Numbers("Coins", 0, 500))));
        var scene = AddEntity<SceneEntity>("Scene");
        // The rank becomes part of the reported id, Heap_2, which tells apart heaps of the same
        // name.
        var heap = AddEntity<Entity>("Heap", scene.Transform, rank: 2);
        var gradable = heap.SceneObject.AddComponent<GradableEntityBehaviour>();
        heap.SceneObject.AddComponent<AnalyticalEntityGrade>();
        World.Activate(scene.SceneObject, Container(scene));
        World.Host.Step();
        var level = gradable.SelfGrade!.LevelStat;

        // Paying in parts moves the level through fractions. All three values are still below 1,
        // so no whole level has been reached.
        foreach (var paid in new[] { 0.25, 0.6, 0.99 }) level.Value = paid;
        Assert.Empty(analytics.Calls);
        level.Value = 1;
        // Setting the same level again must not produce a second upgrade.
        level.Value = 1;
        Assert.Equal(
        [
            "firebase upgrade(id = \"Heap_2\", level = 1L)",
            "amplitude upgrade(id = \"Heap_2\", level = 1)",
            "singular upgrade(id = \"Heap_2\", level = 1)",
        ], analytics.Calls);
    }

    [Fact]
    public void A_level_reached_before_the_tracker_subscribed_is_only_remembered()
    {
        World.Config = Root(Node("Heap", Node(Grade.IdGrades, Numbers("Coins", 0, 500))));
        var scene = AddEntity<SceneEntity>("Scene");
        var heap = AddEntity<Entity>("Heap", scene.Transform);
        var gradable = heap.SceneObject.AddComponent<GradableEntityBehaviour>();
        heap.SceneObject.AddComponent<AnalyticalEntityGrade>();
        // Unlike the test above, no step runs between activation and the change, so level 1 is
        // already there when the tracker begins to listen and serves as its starting point.
        World.Activate(scene.SceneObject, Container(scene));
        // the grade exists after the first frame, the tracker subscribes one frame later
        gradable.SelfGrade!.LevelStat.Value = 1;
        World.Host.Step();
        Assert.Empty(analytics.Calls);
    }

    /// <summary>
    /// Has no logic of its own; it puts a behaviour on the player that matches the Cargo node of
    /// the config below.
    /// </summary>
    private sealed class Cargo : EntityBehaviour
    {
        public override Severity ConfigSeverity => Severity.Optional;
    }

    [Fact]
    public void Every_change_of_a_stat_grades_level_reports_an_upgrade_with_the_stat_and_the_level()
    {
        // The stat has three values, and the grade node inserted beneath it has three prices, one
        // for each level from 0 to 2.
        var capacity = Numbers("SpaceCapacity", 20, 30, 45);
        PropertyTreeUtility.TryInsertSorted(capacity, Node(Grade.IdGrades, Numbers("Coins", 0, 50, 120)));
        World.Config = Root(Node("Player", Node("Cargo", capacity)));
        var scene = AddEntity<SceneEntity>("Scene");
        var player = AddEntity<Entity>("Player", scene.Transform);
        player.SceneObject.AddComponent<Cargo>();
        var grades = player.SceneObject.AddComponent<GradableEntityStatsBehaviour>();
        player.SceneObject.AddComponent<AnalyticalGrades>();
        World.Activate(scene.SceneObject, Container(scene));
        World.Host.Step();

        Assert.True(grades.TryGetGrade("SpaceCapacity", out var grade));
        // A half level counts here, in contrast to the entity grade, which waits for a whole one.
        // The level is therefore sent as a double, and the id is the stat's name without the
        // entity's.
        grade.LevelStat.Value = 0.5;
        grade.LevelStat.Value = 1;
        Assert.Equal(
        [
            "firebase upgrade(id = \"SpaceCapacity\", level = 0.5d)",
            "firebase upgrade(id = \"SpaceCapacity\", level = 1d)",
        ], analytics.Of("firebase"));
        Assert.Equal(2, analytics.Of("singular upgrade").Count);
    }
}
