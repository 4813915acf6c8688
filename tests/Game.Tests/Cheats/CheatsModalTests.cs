/*
 * Opens the cheats window through the real modals service and checks its groups of buttons, the
 * amounts they change on the scene entity and the frame rate indicator. Open loads a scene whose
 * builder creates the entity and the scope, then shows a plain window and the cheats window above
 * it. The tests press buttons found by group and position and read the stats or the window stack
 * afterwards.
 */
using System.Numerics;
using Core.Modals;
using Core.Stats;
using Engine.Assets;
using Engine.Injection;
using Engine.Loop;
using Engine.Scenes;
using Engine.UI;
using Game.Cheats;
using Game.Entities;

namespace Game.Tests.Cheats;

/// <summary>
/// The cheats window shown by the modals service of a small interface scope, over a first window; a scene entity
/// whose stats it changes; the stat group "Resources" as the test gives it. One frame is 0.125 s.
/// </summary>
public sealed class CheatsModalTests : IDisposable
{
    private readonly TestHost host = new(0.125f);
    /// <summary>
    /// This field and the two below are assigned by the scene builder, so they can be used only
    /// after Open has loaded the scene.
    /// </summary>
    private DependencyScope scope = null!;
    private ModalsManager modals = null!;
    private SceneEntity scene = null!;

    public void Dispose() => host.Dispose();

    private CheatsModal Open(string[] resources, bool withIndicator = true)
    {
        var stats = DataAsset.Create<StatsInfo>(info =>
        {
            info.stats = [.. resources.Select(id => new StatInfo(id, StatInfo.NumberFormat.Precision0))];
            // The window takes its resources from this group, so the given ids decide how many
            // buttons appear.
            info.groups = [new StatsGroupInfo(CheatsModal.ResourcesGroup, resources)];
        });
        host.Runtime.Scenes.SetBuildList([SceneBuilder.FromAction("Scenes/Interface.scene", _ =>
        {
            var sceneObject = new SceneObject("Scene");
            scene = sceneObject.AddComponent<SceneEntity>();
            scene.Init("Scene", 0);
            scope = host.Runtime.Services.CreateScope(builder =>
            {
                builder.RegisterInstance(DataAsset.Create<ModalsConfig>());
                builder.RegisterInstance(stats);
                builder.RegisterInstance(scene);
                builder.Register<ModalsManager>(Lifetime.Singleton).AsSelf().AsEntryPoint();
            }, "UI");
            modals = scope.Resolve<ModalsManager>();
        })]);
        // The load is not awaited; the step after it lets the builder run, and modals is needed
        // right after that.
        host.Runtime.Scenes.LoadSceneAsync(0, additive: true);
        host.Step();
        // Shown first so that it sits at the bottom of the stack, where the indicator is expected
        // to go.
        modals.Show(Window("HUD"));
        var cheats = modals.Show(CheatsWindow(withIndicator)).GetComponent<CheatsModal>()!;
        host.Step();
        return cheats;
    }

    private static CanvasModal Window(string name)
    {
        var root = SceneObject.CreateTemplate(name, new RectTransform());
        root.AddComponent<Canvas>();
        return root.AddComponent<CanvasModal>();
    }

    /// <summary>
    /// Wires templates for a group, a button with a caption and, if asked for, the indicator.
    /// Without it that field stays unset, which is how the window knows to leave the switch out.
    /// </summary>
    private static CanvasModal CheatsWindow(bool withIndicator)
    {
        var modal = Window("Cheats");
        var cheats = modal.SceneObject.AddComponent<CheatsModal>();
        cheats.groupsPlace = new SceneObject("Groups", modal.Transform, new RectTransform()).Transform as RectTransform;
        var group = SceneObject.CreateTemplate("Group", new RectTransform());
        cheats.groupTemplate = (RectTransform)group.Transform;
        var button = SceneObject.CreateTemplate("Button", new RectTransform());
        var caption = new SceneObject("Caption", button.Transform, new RectTransform());
        caption.AddComponent<TextLabel>();
        cheats.buttonTemplate = button.AddComponent<Button>();
        if (withIndicator)
        {
            var indicator = SceneObject.CreateTemplate("FPS", new RectTransform());
            indicator.AddComponent<TextLabel>();
            cheats.fpsIndicatorTemplate = indicator;
        }
        return modal;
    }

    /// <summary>
    /// Captions come in hierarchy order, so the result also shows the order of the buttons.
    /// </summary>
    private static string[] Captions(RectTransform group) =>
        [.. group.SceneObject.GetComponentsInChildren<TextLabel>().Select(l => l.Text)];

    /// <summary>
    /// For a single resource, index 0 is its plus button and index 1 its minus button.
    /// </summary>
    private static Button ButtonOf(CheatsModal cheats, string groupId, int index) =>
        cheats.Groups[groupId].SceneObject.GetComponentsInChildren<Button>()[index];

    [Fact]
    public void Nine_resources_make_three_groups_of_plus_and_minus_buttons_after_the_frame_rate_switch()
    {
        var ids = Enumerable.Range(1, 9).Select(i => "R" + i).ToArray();
        var cheats = Open(ids);

        Assert.Equal(["Basic", "Resources0", "Resources1", "Resources2"], cheats.Groups.Keys);
        Assert.Equal(["FPS"], Captions(cheats.Groups["Basic"]));
        // Each resource has two buttons and a group holds four resources, so nine split into 4, 4
        // and 1, giving 8, 8 and 2 captions.
        Assert.Equal([8, 8, 2], new[] { "Resources0", "Resources1", "Resources2" }.Select(g => Captions(cheats.Groups[g]).Length));
        // a stat without an icon shows the unknown icon's tag
        Assert.Equal(["+[?]", "-[?]"], Captions(cheats.Groups["Resources2"]));
        Assert.Same(cheats.groupsPlace, cheats.Groups["Basic"].Parent);
    }

    [Fact]
    public void Without_an_indicator_template_there_is_no_frame_rate_switch()
    {
        var cheats = Open(["Coins"], withIndicator: false);
        Assert.Equal(["Resources0"], cheats.Groups.Keys);
    }

    /// <summary>
    /// Plus multiplies by ten but counts anything below one, or NaN, as one, so a missing amount
    /// goes 10, 100, 1000. Minus divides by ten and drops to zero when the result would be below
    /// one: 10 becomes 1, then 1 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(null, "+++", 1000d)]
    [InlineData(0d, "+", 10d)]
    [InlineData(0.5d, "+", 10d)]
    [InlineData(0.5d, "-", 0d)]
    [InlineData(double.NaN, "+", 10d)]
    [InlineData(10d, "-", 1d)]
    [InlineData(1d, "-", 0d)]
    [InlineData(250d, "+-", 250d)]
    public void Plus_and_minus_scale_the_scene_amount_by_ten(double? start, string presses, double expected)
    {
        var cheats = Open(["Coins"]);
        var stats = (IStatsManager)scene;
        if (start is { } value) stats.GetOrCreate("Coins").Value = value;
        else Assert.False(stats.TryGet("Coins", out _));

        foreach (var press in presses) ButtonOf(cheats, "Resources0", press == '+' ? 0 : 1).Click();

        Assert.Equal(expected, stats.GetOrCreate("Coins").Value);
    }

    [Fact]
    public void The_frame_rate_switch_puts_the_indicator_on_the_bottom_window_and_closes_the_window()
    {
        var cheats = Open(["Coins"]);
        // Remembered before the click, because closing the cheats window changes the stack.
        var bottom = modals.Stack[0];
        ButtonOf(cheats, "Basic", 0).Click();
        // The window is expected to be off the stack after this frame.
        host.Step();

        var indicator = cheats.FpsIndicator!;
        Assert.Same(bottom.Transform, indicator.Transform.Parent);
        Assert.Equal([bottom], modals.Stack);

        // a later window starts without one; the indicator stays with the bottom window
        var again = modals.Show(CheatsWindow(withIndicator: true)).GetComponent<CheatsModal>()!;
        host.Step();
        // The new window keeps its own reference, which starts empty even though the earlier
        // indicator is still on screen.
        Assert.Null(again.FpsIndicator);
        Assert.False(indicator.IsDestroyed);
    }
}
