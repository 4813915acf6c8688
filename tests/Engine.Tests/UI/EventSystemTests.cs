/*
 * Checks how pointer input finds its UI element and which events and button states result from it.
 * Tests build canvases and buttons in a scene, queue pointer input at screen positions and step
 * the host, which handles the queued input in order. Buttons add their name to a shared click
 * list, so its content and order tell who was clicked. ClickProbe records the events that reach a
 * handler which is not a button.
 */
using System.Numerics;
using Engine.Input;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class EventSystemTests : IDisposable
{
    private readonly UITestScene scene = new();
    /// <summary>
    /// Holds the names of clicked buttons in click order. It grows through the whole test, so later
    /// asserts see the earlier clicks too.
    /// </summary>
    private readonly List<string> clicks = [];

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Builds a button around a centre point; with the default size, one at (200, 200) covers X
    /// from 150 to 250 and Y from 175 to 225. The Image gives the pointer something to hit and is
    /// the graphic that shows the state tint.
    /// </summary>
    private Button MakeButton(string name, Transform parent, Vector2 center, Vector2? size = null)
    {
        var rect = UITestScene.At(name, parent, center, size ?? new Vector2(100, 50));
        UITestScene.Add<Image>(rect);
        var button = UITestScene.Add<Button>(rect);
        // Without a fade the tint takes its final colour at once, so tests can compare it exactly
        // after a single frame.
        button.Colors = ColorBlock.Default with { FadeDuration = 0f };
        button.Clicked += () => clicks.Add(name);
        return button;
    }

    /// <summary>
    /// Presses and releases at one point within a single frame. Code that must see the pressed
    /// state has to queue the two itself, with a step in between.
    /// </summary>
    private void Click(Vector2 at, int pointer = InputSystem.MousePointerId)
    {
        scene.Input.PointerDown(pointer, at);
        scene.Input.PointerUp(pointer, at);
        scene.Host.Step();
    }

    [Fact]
    public void The_canvas_with_the_highest_sorting_order_takes_the_click()
    {
        var top = scene.Canvas("Top", order: 5);
        var bottom = scene.Canvas("Bottom", order: 0);
        // Both buttons cover the same area, so only the sorting order of their canvases decides
        // who gets the click.
        MakeButton("TopButton", top.Transform, new Vector2(200, 200));
        MakeButton("BottomButton", bottom.Transform, new Vector2(200, 200));
        MakeButton("BottomOnly", bottom.Transform, new Vector2(600, 200));
        scene.Host.Step();
        Click(new Vector2(210, 205));
        // The upper canvas has nothing at this point, so the click falls through to the lower one.
        Click(new Vector2(600, 200));
        Assert.Equal(["TopButton", "BottomOnly"], clicks);
        // The mouse still rests on the last button after its release, so it counts as being over
        // the UI.
        Assert.True(scene.UI.Events.IsPointerOverUI());

        // This puts the canvas below the one with order 0. No separate frame follows, so the
        // click's own frame must already use the new order.
        top.SortingOrder = -1;
        Click(new Vector2(210, 205));
        Assert.Equal("BottomButton", clicks[^1]);
    }

    [Fact]
    public void Later_siblings_lie_on_top_and_clicks_on_children_reach_the_button()
    {
        var canvas = scene.Canvas();
        var under = MakeButton("Under", canvas.Transform, new Vector2(200, 200));
        MakeButton("Over", canvas.Transform, new Vector2(250, 200));
        // Anchors from zero to one with no extra size stretch the label over the whole button, so
        // it is the label that the pointer hits and the click has to pass up to its parent.
        var labelRect = UITestScene.Rect("Label", under.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        UITestScene.Add<TextLabel>(labelRect).Text = "Under";
        scene.Host.Step();
        Click(new Vector2(230, 200)); // both overlap here
        Click(new Vector2(160, 200)); // only the first button, through its label
        Assert.Equal(["Over", "Under"], clicks);
    }

    [Fact]
    public void A_blocking_alpha_group_over_the_screen_stops_clicks_until_it_lets_them_through()
    {
        var canvas = scene.Canvas();
        MakeButton("Button", canvas.Transform, new Vector2(200, 200));
        // The overlay's higher order puts its full-screen shade in front of the button, although
        // that lies on another canvas.
        var overlay = scene.Canvas("Overlay", order: 10);
        var shade = UITestScene.Rect("Shade", overlay.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        UITestScene.Add<Image>(shade).Color = Color.Clear; // invisible, still catches the pointer
        var group = UITestScene.Add<AlphaGroup>(shade);
        scene.Host.Step();
        Click(new Vector2(200, 200));
        Assert.Empty(clicks);

        // Only the group's flag changes; the shade and its image stay in place, and the click must
        // now pass through them.
        group.BlocksRaycasts = false;
        Click(new Vector2(200, 200));
        Assert.Equal(["Button"], clicks);
    }

    [Fact]
    public void Non_interactable_buttons_and_groups_do_not_click_and_show_the_disabled_state()
    {
        var canvas = scene.Canvas();
        var own = MakeButton("Own", canvas.Transform, new Vector2(200, 200));
        // Two ways to block a click are compared: the button's own flag here, and the flag of a
        // group above the element further down.
        own.Interactable = false;
        var groupRect = UITestScene.Rect("Group", canvas.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var group = UITestScene.Add<AlphaGroup>(groupRect);
        group.Interactable = false;
        var inGroup = MakeButton("InGroup", groupRect, new Vector2(600, 200));
        // A plain handler without a button shows that the group's flag also holds back clicks from
        // components that have no interactable state of their own.
        var plain = new ClickProbe();
        var plainRect = UITestScene.At("Plain", groupRect, new Vector2(900, 200), new Vector2(50, 50));
        UITestScene.Add<Image>(plainRect);
        plainRect.SceneObject.AddComponentInstance(plain);
        scene.Host.Step();
        Click(new Vector2(200, 200));
        Click(new Vector2(600, 200));
        Click(new Vector2(900, 200));
        Assert.Empty(clicks);
        Assert.Equal(0, plain.Clicks);
        Assert.Equal(SelectionState.Disabled, own.CurrentState);
        Assert.Equal(SelectionState.Disabled, inGroup.CurrentState);
        // MakeButton changes only the fade duration of the default colours, so the disabled tint
        // can still be compared with the default block.
        Assert.Equal(ColorBlock.Default.Disabled, own.TargetGraphic!.StateTint);

        group.Interactable = true;
        own.Interactable = true;
        Click(new Vector2(200, 200));
        Click(new Vector2(600, 200));
        Click(new Vector2(900, 200));
        Assert.Equal(["Own", "InGroup"], clicks);
        Assert.Equal(1, plain.Clicks);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_element_that_was_pressed()
    {
        var canvas = scene.Canvas();
        var a = MakeButton("A", canvas.Transform, new Vector2(200, 200));
        MakeButton("B", canvas.Transform, new Vector2(600, 200));
        scene.Host.Step();

        // The press gets a frame of its own so that the pressed state and its tint can be seen
        // before the pointer moves away.
        scene.Input.PointerDown(InputSystem.MousePointerId, new Vector2(200, 200));
        scene.Host.Step();
        Assert.Equal(SelectionState.Pressed, a.CurrentState);
        Assert.Equal(ColorBlock.Default.Pressed, a.TargetGraphic!.StateTint);
        scene.Input.PointerMove(InputSystem.MousePointerId, new Vector2(600, 200));
        scene.Input.PointerUp(InputSystem.MousePointerId, new Vector2(600, 200));
        scene.Host.Step();
        // The press was on one button and the release on the other, so neither of them may report
        // a click.
        Assert.Empty(clicks);
        Assert.Equal(SelectionState.Normal, a.CurrentState);

        // leaving and coming back before the release still clicks
        scene.Input.PointerDown(InputSystem.MousePointerId, new Vector2(200, 200));
        scene.Input.PointerMove(InputSystem.MousePointerId, new Vector2(900, 500));
        scene.Host.Step();
        // The button is still the pressed one, but with the pointer elsewhere it shows the normal
        // state.
        Assert.Equal(SelectionState.Normal, a.CurrentState);
        Assert.False(scene.UI.Events.IsPointerOverUI());
        scene.Input.PointerMove(InputSystem.MousePointerId, new Vector2(210, 210));
        scene.Input.PointerUp(InputSystem.MousePointerId, new Vector2(210, 210));
        scene.Host.Step();
        Assert.Equal(["A"], clicks);
        // The mouse is still over the button after the release, so the button goes to highlighted
        // instead of normal.
        Assert.Equal(SelectionState.Highlighted, a.CurrentState);
    }

    [Fact]
    public void Touches_are_routed_by_id_and_a_lifted_finger_hovers_nothing()
    {
        var canvas = scene.Canvas();
        var a = MakeButton("A", canvas.Transform, new Vector2(200, 200));
        MakeButton("B", canvas.Transform, new Vector2(600, 200));
        scene.Host.Step();
        scene.Input.PointerDown(1, new Vector2(200, 200));
        scene.Input.PointerDown(2, new Vector2(600, 200));
        // The third finger lands on an empty spot, so the query by id must answer differently for
        // it than for the first, while the query over all pressed pointers stays true.
        scene.Input.PointerDown(3, new Vector2(1000, 600));
        scene.Host.Step();
        Assert.True(scene.UI.Events.IsPointerOverUI(1));
        Assert.False(scene.UI.Events.IsPointerOverUI(3));
        Assert.True(scene.UI.Events.IsAnyPressedPointerOverUI());
        // The fingers lift in the reverse order of their presses, and the clicks must follow the
        // releases: B first, then A.
        scene.Input.PointerUp(2, new Vector2(600, 200));
        scene.Input.PointerUp(1, new Vector2(200, 200));
        scene.Host.Step();
        Assert.Equal(["B", "A"], clicks);
        // Unlike a mouse, a lifted finger is no longer anywhere, so the button returns to normal
        // and the query for its id gives false.
        Assert.Equal(SelectionState.Normal, a.CurrentState);
        Assert.False(scene.UI.Events.IsPointerOverUI(1));
    }

    [Fact]
    public void Pointer_events_reach_handlers_in_order_and_a_throwing_handler_is_logged()
    {
        // The sink has to exist before the frame that throws, since it is what the last assert
        // reads the exception from.
        using var log = new Engine.Logging.CapturingLogSink();
        var canvas = scene.Canvas();
        var rect = UITestScene.At("Probe", canvas.Transform, new Vector2(200, 200), new Vector2(100, 100));
        UITestScene.Add<Image>(rect);
        var probe = new ClickProbe { Throw = true };
        rect.SceneObject.AddComponentInstance(probe);
        scene.Host.Step();
        // The whole gesture is queued before a single step, so the recorded list proves that the
        // events are neither merged nor reordered within a frame. The move comes while the pointer
        // is pressed, so it causes a drag as well.
        scene.Input.PointerDown(InputSystem.MousePointerId, new Vector2(200, 200));
        scene.Input.PointerMove(InputSystem.MousePointerId, new Vector2(210, 200));
        scene.Input.PointerUp(InputSystem.MousePointerId, new Vector2(210, 200));
        scene.Host.Step();
        Assert.Equal(["enter", "down", "move", "drag", "up", "click"], probe.Calls);
        // The step returned normally, so the handler's exception was caught on the way and ended
        // up in the log, exactly once.
        Assert.Single(log.Exceptions, e => e is InvalidOperationException { Message: "click handler fault" });
    }

    /// <summary>
    /// Notes each event it receives under a short name, in order of arrival. Tests create it
    /// themselves and add the finished instance to an object, which lets them set Throw first and
    /// keep the reference.
    /// </summary>
    private sealed class ClickProbe : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerMoveHandler, IDragHandler, IPointerEnterHandler
    {
        public int Clicks;
        public bool Throw;
        public readonly List<string> Calls = [];

        public void OnPointerClick(PointerEventData eventData)
        {
            // Counting and recording come before the throw, so a failing click still shows up in
            // both.
            Clicks++;
            Calls.Add("click");
            if (Throw) throw new InvalidOperationException("click handler fault");
        }

        public void OnPointerDown(PointerEventData eventData) => Calls.Add("down");
        public void OnPointerUp(PointerEventData eventData) => Calls.Add("up");
        public void OnPointerMove(PointerEventData eventData) => Calls.Add("move");
        public void OnDrag(PointerEventData eventData) => Calls.Add("drag");
        public void OnPointerEnter(PointerEventData eventData) => Calls.Add("enter");
    }
}
