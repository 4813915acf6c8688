/*
 * Covers upgrade levels in two places: the stat grades that GradableEntityStatsBehaviour finds for
 * an entity's behaviours, and the count of owned entities that GradableEntitiesAccumulator keeps.
 * Each test fills the saved state and the config tree before it activates the scene, because
 * levels and grades are read from them then. Afterwards it changes levels through the grades and
 * checks that stat values, the count and the saved state follow.
 */
using Core.PropertyTree;
using Core.Stats;
using Engine.Scenes;
using Game.Entities;
using Game.Tests.Entities;
using Game.Upgrades;
using static Game.Tests.Entities.EntityWorld;

namespace Game.Tests.Upgrades;

public sealed class GradableBehavioursTests : IDisposable
{
    private readonly EntityWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>A behaviour whose configured stats may be upgraded; it asks for its space capacity like the cargo.</summary>
    private sealed class Cargo : EntityBehaviour
    {
        public override Severity ConfigSeverity => Severity.Optional;
        protected override void Start() => RequireStat("SpaceCapacity", 20d);
    }

    private sealed class Vacuum : EntityBehaviour
    {
        public override Severity ConfigSeverity => Severity.Optional;
    }

    private static IPropertyTree Root(params IPropertyTree[] children)
    {
        var root = Node(" ", children);
        root.UpdateParent(null);
        return root;
    }

    /// <summary>
    /// The prices hang as a child node below the list of values, and the two lists run in step: in
    /// [20, 30, 45] with [0, 50, 120], level 2 has the value 45 and the price 120.
    /// </summary>
    private static PropertyTreeNumbersList Upgradable(string id, double[] values, double[] coins)
    {
        var node = Numbers(id, values);
        PropertyTreeUtility.TryInsertSorted(node, Node(Grade.IdGrades, Numbers("Coins", coins)));
        return node;
    }

    private SceneState SceneState(string id) => (SceneState)world.GetState(typeof(SceneState), id)!;

    [Fact]
    public void Every_configured_list_with_prices_of_the_behaviours_becomes_a_saved_stat_grade()
    {
        var saved = SceneState("Scene");
        // A stat's level is saved under the stat's id with "Level" added, here
        // "SpaceCapacityLevel".
        saved.ChildStates["Player"] = new SubEntityState { Stats = new(StringComparer.OrdinalIgnoreCase) { ["SpaceCapacityLevel"] = 2 } };
        saved.Init();
        // Power has prices but is a single number and not a list, so it has no further values to
        // upgrade to and must yield no grade.
        var power = Number("Power", 1);
        power.Insert(0, Node(Grade.IdGrades, Numbers("Coins", 0, 5)));
        world.Config = Root(Node("Player",
            Node("Cargo", Upgradable("SpaceCapacity", [20, 30, 45], [0, 50, 120]), Numbers("Other", 1, 2), power),
            Node("Vacuum", Upgradable("Radius", [1.5, 2], [0, 40]))));

        var scene = AddEntity<SceneEntity>("Scene");
        var player = AddEntity<Entity>("Player", scene.Transform);
        player.SceneObject.AddComponent<Cargo>();
        var grades = player.SceneObject.AddComponent<GradableEntityStatsBehaviour>();
        // a switched-off part is not upgraded
        var nozzle = new SceneObject("Nozzle", player.Transform);
        nozzle.AddComponent<Vacuum>();
        nozzle.SetActive(false);
        world.Activate(scene.SceneObject, world.Container(scene));

        // One grade is left of four candidates: "Other" has no prices, "Power" is no list, and
        // "Radius" belongs to the Vacuum on the switched-off nozzle.
        var grade = Assert.Single(grades.Grades);
        Assert.Equal("SpaceCapacity", grade.Id);
        Assert.Equal(2, grade.Level);
        Assert.Equal(45, player.Create("SpaceCapacity").Value);
        Assert.True(grades.TryGetGrade("spacecapacity", out var found));
        Assert.Same(grade, found);

        // The value follows the whole part of the level: 1.25 counts as level 1 and gives 30, not
        // something between 30 and 45. The saved state keeps the fraction.
        grade.LevelStat.Value = 1.25;
        Assert.Equal(30, player.Create("SpaceCapacity").Value);
        Assert.Equal(1.25, saved.ChildStates["Player"].Stats!["SpaceCapacityLevel"]);
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void Owned_entities_below_an_entity_are_counted_as_their_levels_change()
    {
        var saved = SceneState("Scene");
        saved.ChildStates["Bot"] = new SubEntityState { Stats = new(StringComparer.OrdinalIgnoreCase) { ["SelfLevel"] = 1 } };
        saved.Init();
        // With nothing saved, Heap1 stays at level 0 because its next price is 500, and Heap2,
        // whose only price is 0, counts as level 1. Bot would cost 900 but has level 1 saved.
        world.Config = Root(
            Node("Heap1", Node(Grade.IdGrades, Numbers("Coins", 0, 500))),
            Node("Heap2", Node(Grade.IdGrades, Numbers("Coins", 0))),
            Node("Bot", Node(Grade.IdGrades, Numbers("Coins", 0, 900))));

        var scene = AddEntity<SceneEntity>("Scene");
        var counter = scene.SceneObject.AddComponent<GradableEntitiesAccumulator>();
        var heap1 = Gradable("Heap1", scene);
        var heap2 = Gradable("Heap2", scene);
        var bot = Gradable("Bot", scene);
        var plain = Gradable("Fence", scene);
        world.Activate(scene.SceneObject, world.Container(scene));

        // The count does not exist right after activation; it is made in the first frame, so
        // readers must allow for null before that.
        Assert.Null(counter.OwnedCount);
        world.Host.Step();
        Assert.Equal([heap1, heap2, bot, plain], counter.GradableEntities);
        Assert.Null(plain.SelfGrade);
        Assert.Equal((0, 1, 1), (heap1.SelfGrade!.Level, heap2.SelfGrade!.Level, bot.SelfGrade!.Level));
        var owned = counter.OwnedCount!;
        Assert.Equal("OwnedCount", owned.Id);
        // the fence has no price: it is had like the free heap and the bought bot
        Assert.Equal(3, owned.Value);

        // Half a level does not make an entity owned, so the count stays at 3. Level 1 on Heap1
        // makes it 4, and taking Bot back to 0 makes it 3 again.
        heap1.SelfGrade.LevelStat.Value = 0.5;
        Assert.Equal(3, owned.Value);
        heap1.SelfGrade.Level = 1;
        Assert.Equal(4, owned.Value);
        bot.SelfGrade.Level = 0;
        Assert.Equal(3, owned.Value);
        Assert.Equal(1d, saved.ChildStates["Heap1"].Stats!["SelfLevel"]);
    }

    private static GradableEntityBehaviour Gradable(string id, SceneEntity scene) =>
        AddEntity<Entity>(id, scene.Transform).SceneObject.AddComponent<GradableEntityBehaviour>();
}
