/*
 * Checks the conditions and the label that are bound to stats by a path such as "Heap/Price".
 * Scene builds a scene with one child entity and returns the container from which they resolve
 * their stats. After the binding, each test only changes stat values and reads the outcome, so
 * updates must arrive through the stats' own notifications.
 */
using Core.Conditions;
using Core.Stats;
using Engine.UI;
using Game.Entities;

namespace Game.Tests.Entities;

public sealed class EntityConditionsTests : IDisposable
{
    private readonly EntityWorld world = new();

    public void Dispose() => world.Dispose();

    private (Entity Scene, Entity Heap, Engine.Injection.DependencyScope Container) Scene()
    {
        var scene = EntityWorld.AddEntity<SceneEntity>("Scene");
        var heap = EntityWorld.AddEntity<Entity>("Heap", scene.Transform);
        var container = world.Container(scene);
        world.Activate(scene.SceneObject, container);
        return (scene, heap, container);
    }

    [Fact]
    public void A_constant_condition_creates_a_missing_stat_and_follows_it()
    {
        var (scene, _, container) = Scene();
        var condition = new EntityStatConstantCondition { statPath = "Heap/Cleanups", relation = Relation.GreaterOrEqual, constant = 2 };
        var seen = new List<bool>();
        condition.Listen(seen.Add);
        condition.Init(container);
        Assert.False(condition.Value);
        Assert.True(scene.TryGet("Heap/Cleanups", out var cleanups));
        Assert.Equal(0, cleanups.Value);

        cleanups.Value = 2;
        Assert.True(condition.Value);
        // One entry per distinct value: false at the start, true when the stat reaches 2, with no
        // repeats.
        Assert.Equal([false, true], seen);

        var atZero = new EntityStatConstantCondition { statPath = "Missing", relation = Relation.Equal, constant = 0 };
        atZero.Init(container);
        // A stat that did not exist counts as 0, so the condition holds right after Init, before
        // any change.
        Assert.True(atZero.Value);
    }

    [Fact]
    public void A_stat_to_stat_condition_re_evaluates_when_either_side_changes()
    {
        var (scene, heap, container) = Scene();
        var condition = new EntityStatEntityStatCondition { leftPath = "Coins", relation = Relation.GreaterOrEqual, rightPath = "Heap/Price" };
        heap.Create("Price").Value = 10;
        condition.Init(container);
        // Coins does not exist yet and counts as 0 against a price of 10; 12 then satisfies the
        // relation, until the price rises to 15.
        Assert.False(condition.Value);
        ((IStatsManager)scene).GetOrCreate("Coins").Value = 12;
        Assert.True(condition.Value);
        heap.FlatStats!.GetOrCreate("Price").Value = 15;
        Assert.False(condition.Value);
    }

    [Fact]
    public void A_label_shows_its_stat_and_leaves_a_missing_one_alone()
    {
        var (scene, _, container) = Scene();
        var coins = scene.Create("Coins");
        coins.Value = 3;
        // The stat lives on the scene, yet the path names the heap: the lookup climbs to the
        // ancestor.
        var label = MakeLabel("Heap/Coins", container, out var text, out var icon);
        Assert.Equal("3", text.Text);
        Assert.Same(world.Stats.GetStatInfo("Coins").Icon, icon.Sprite);
        coins.Value = 41;
        Assert.Equal("41", text.Text);

        var missing = MakeLabel("Heap/Gold", container, out var untouched, out var plain);
        Assert.Equal("-", untouched.Text);
        // Unlike a condition, a label does not create the stat it fails to find.
        Assert.False(scene.TryGet("Gold", out _));
        // Destroyed at once rather than at the end of a frame, so the change to 42 below must no
        // longer reach the text.
        Engine.EngineObject.DestroyImmediate(label.SceneObject);
        coins.Value = 42;
        Assert.Equal("41", text.Text);
        _ = missing;
        _ = plain;
    }

    private EntityStatLabel MakeLabel(string statId, Engine.Injection.IResolver container, out TextLabel text, out Image icon)
    {
        var label = EntityWorld.Add<EntityStatLabel>("Label");
        text = label.SceneObject.AddComponent<TextLabel>();
        // A marker that shows whether the label has written anything.
        text.Text = "-";
        icon = label.SceneObject.AddComponent<Image>();
        label.statId = statId;
        label.valueText = text;
        label.icon = icon;
        // Activated only after the fields are assigned, because the label fills the text during
        // activation.
        world.Activate(label.SceneObject, container);
        return label;
    }
}
