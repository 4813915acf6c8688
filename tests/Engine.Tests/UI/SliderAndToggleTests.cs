/*
 * Drives sliders and toggles through their properties and through simulated pointer input, and
 * checks values, change events and visuals. MakeSlider and MakeToggle build the small object trees
 * the controls need and connect their parts. Pointer events are fed to the scene's input and take
 * effect in the following host step, so each one is paired with a step before anything is
 * asserted. Toggle changes go to a shared log, which makes their order across toggles testable.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class SliderAndToggleTests : IDisposable
{
    private readonly UITestScene scene = new();
    private readonly Canvas canvas;

    public SliderAndToggleTests() => canvas = scene.Canvas();

    public void Dispose() => scene.Dispose();

    private Slider MakeSlider(SliderDirection direction = SliderDirection.LeftToRight)
    {
        // a 200×20 bar from x 100 to 300 with a fill area and a handle area filling it
        var rect = UITestScene.At("Slider", canvas.Transform, new Vector2(200, 100), new Vector2(200, 20));
        UITestScene.Add<Image>(rect);
        var fillArea = UITestScene.Rect("FillArea", rect, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // No size delta here, so the fill's width is purely the span between its anchors, and the
        // slider can size it by moving an anchor. The handle below has a size delta of 10, which
        // keeps it 10 wide once its anchors coincide.
        var fill = UITestScene.Rect("Fill", fillArea, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        UITestScene.Add<Image>(fill);
        var handleArea = UITestScene.Rect("HandleArea", rect, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var handle = UITestScene.Rect("Handle", handleArea, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(10, 0));
        var slider = UITestScene.Add<Slider>(rect);
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.Direction = direction;
        return slider;
    }

    [Fact]
    public void Slider_clamps_rounds_and_reports_changes_and_moves_its_fill_and_handle()
    {
        var slider = MakeSlider();
        var values = new List<float>();
        slider.ValueChanged += values.Add;
        // The range has to be set before the values: a new slider ends at 1, as the dragging test
        // shows, and would clamp 3.4.
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        slider.Value = 3.4f;
        slider.Value = 3.2f; // rounds to the same value: no report
        slider.Value = 15f;
        slider.SetValueWithoutNotify(4f);
        // 3.4 is rounded to 3 and reported, 15 is clamped to 10 and reported, and the silent 4
        // changes the slider without an event.
        Assert.Equal([3f, 10f], values);
        Assert.Equal(4f, slider.Value);
        Assert.Equal(0.4f, slider.NormalizedValue, 5);
        // Value 4 of 0 to 10 is 0.4, so the fill covers 80 of the 200 wide bar, and the handle's
        // centre is at 100 + 80 = 180.
        Assert.Equal(new Vector2(0.4f, 1f), slider.FillRect!.AnchorMax);
        Assert.Equal(80f, slider.FillRect.Rect.Width, 3);
        Assert.Equal(new Vector2(0.4f, 0f), slider.HandleRect!.AnchorMin);
        Assert.Equal(180f, slider.HandleRect.CanvasRect.Center.X, 3);
    }

    [Theory]
    [InlineData(SliderDirection.LeftToRight, 250f, 0.75f)]
    [InlineData(SliderDirection.RightToLeft, 250f, 0.25f)]
    public void Pressing_and_dragging_set_the_value_when_interactable(SliderDirection direction, float x, float expected)
    {
        var slider = MakeSlider(direction);
        scene.Host.Step();
        // The bar runs from 100 to 300, so x 250 is (250 - 100) / 200 = 0.75 of the way, or 0.25
        // when counted from the right.
        scene.Input.PointerDown(InputSystem.MousePointerId, new Vector2(x, 100));
        scene.Host.Step();
        Assert.Equal(expected, slider.Value, 4);
        // The pointer is far outside the bar here, so the drag has to stay with the slider that
        // was pressed.
        scene.Input.PointerMove(InputSystem.MousePointerId, new Vector2(1000, 100)); // dragging past the end clamps
        scene.Host.Step();
        Assert.Equal(direction == SliderDirection.LeftToRight ? 1f : 0f, slider.Value, 4);
        scene.Input.PointerUp(InputSystem.MousePointerId, new Vector2(1000, 100));
        scene.Host.Step();

        // Interactable blocks the pointer only: code may still set 0.5, and the press near the
        // left end, which would otherwise give 0.05 or 0.95, changes nothing.
        slider.Interactable = false;
        slider.Value = 0.5f;
        scene.Input.PointerDown(InputSystem.MousePointerId, new Vector2(110, 100));
        scene.Host.Step();
        Assert.Equal(0.5f, slider.Value);
    }

    private Toggle MakeToggle(string name, Vector2 center, ToggleGroup? group, List<string> log)
    {
        var rect = UITestScene.At(name, canvas.Transform, center, new Vector2(40, 40));
        UITestScene.Add<Image>(rect);
        var mark = UITestScene.Rect(name + "Mark", rect, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var checkmark = UITestScene.Add<Image>(mark);
        // The mark covers the whole toggle, so it must not be a raycast target itself, or it would
        // be hit in place of the toggle's own image.
        checkmark.RaycastTarget = false;
        var toggle = UITestScene.Add<Toggle>(rect);
        toggle.Checkmark = checkmark;
        toggle.Group = group;
        toggle.ValueChanged += on => log.Add($"{name}={on}");
        return toggle;
    }

    private void Click(Vector2 at)
    {
        scene.Input.Click(at);
        scene.Host.Step();
    }

    [Fact]
    public void Toggle_group_keeps_one_toggle_on()
    {
        var groupObject = new Engine.Scenes.SceneObject("Group", canvas.Transform, new RectTransform());
        var group = groupObject.AddComponent<ToggleGroup>();
        var log = new List<string>();
        var a = MakeToggle("A", new Vector2(100, 100), group, log);
        var b = MakeToggle("B", new Vector2(200, 100), group, log);
        var c = MakeToggle("C", new Vector2(300, 100), group, log);
        scene.Host.Step();
        // the group switches its first toggle on when it starts
        Assert.Equal([true, false, false], new[] { a.IsOn, b.IsOn, c.IsOn });
        Assert.Equal(["A=True"], log);
        log.Clear();

        Click(new Vector2(200, 100));
        Assert.Equal([false, true, false], new[] { a.IsOn, b.IsOn, c.IsOn });
        // The old toggle reports off before the new one reports on, and each reports once.
        Assert.Equal(["A=False", "B=True"], log);
        Assert.Equal(3, group.Toggles.Count);

        // the toggle that is on stays on when clicked, unless switching off is allowed
        Click(new Vector2(200, 100));
        Assert.True(b.IsOn);
        group.AllowSwitchOff = true;
        Click(new Vector2(200, 100));
        // With switching off allowed, the same click now leaves the group with no toggle on.
        Assert.False(group.AnyTogglesOn());

        // only the on toggle's check mark is drawn
        c.IsOn = true;
        // A new step is needed to rebuild the draw list after the change. Marks are recognised by
        // the name suffix that MakeToggle gives them.
        scene.Host.Step();
        var marks = new List<string>();
        foreach (var command in scene.UI.DrawList.Commands)
            if (command.Source!.Name.EndsWith("Mark", StringComparison.Ordinal)) marks.Add(command.Source.Name);
        Assert.Equal(["CMark"], marks);
    }

    [Fact]
    public void Toggle_without_group_switches_on_click_and_disabled_toggles_leave_the_group()
    {
        var log = new List<string>();
        var groupObject = new Engine.Scenes.SceneObject("Group", canvas.Transform, new RectTransform());
        var group = groupObject.AddComponent<ToggleGroup>();
        var solo = MakeToggle("Solo", new Vector2(100, 300), null, log);
        var member = MakeToggle("Member", new Vector2(200, 300), group, log);
        scene.Host.Step();
        Click(new Vector2(100, 300));
        Click(new Vector2(100, 300));
        // The group switches its single member on during the first step, before the clicks; the
        // toggle without a group starts off and simply flips twice.
        Assert.Equal(["Member=True", "Solo=True", "Solo=False"], log);
        member.Enabled = false;
        // No step in between: disabling the toggle takes it out of the group at once.
        Assert.Empty(group.Toggles);
    }
}
