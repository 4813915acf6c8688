/*
 * Presses a real button through a fake pointer and watches both the order of its events and the
 * motion of its transform, then does the same for the count badge through SetMissCount. Button and
 * Badge build their hierarchies inactive, inject them where needed, activate them and run one
 * frame. Down and Up each send one pointer event and step a frame, and StepSeconds then carries
 * the tweens forward. The events list records what the button reported, in order.
 */
using System.Numerics;
using Core.Trade;
using Core.UI;
using Engine.Assets;
using Engine.Device;
using Engine.Injection;
using Engine.Input;
using Engine.Loop;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Core.Tests.Trade;

namespace Core.Tests.UI;

/// <summary>The button with press feedback, its feel and the count badge, pressed through real pointer events on a 1280×720 screen.</summary>
public sealed class WidgetsTests : IDisposable
{
    private static readonly Vector2 Centre = new(640f, 360f);

    private readonly TestHost host;
    private readonly FakeInput pointer = new();
    private readonly List<string> events = [];

    /// <summary>
    /// Screen is static, so each test sets its size anew; Centre is the middle only for 1280 × 720.
    /// The fake pointer must be registered with the host, or its events would reach no button.
    /// </summary>
    public WidgetsTests()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        host = new TestHost(1f / 60f);
        host.Runtime.Input.AddSource(pointer);
    }

    public void Dispose() => host.Dispose();

    /// <summary>A 200×80 button at the screen's centre of a screen canvas, with its feel; activated and run a frame.</summary>
    private ButtonPlus Button(IResolver? container = null, Action<SceneObject>? setup = null)
    {
        var canvas = new SceneObject("Canvas", null, new RectTransform());
        canvas.SetActive(false);
        canvas.AddComponent<Canvas>();
        var rect = new RectTransform();
        _ = new SceneObject("Button", canvas.Transform, rect);
        rect.SetPlacement(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Centre, new Vector2(200f, 80f));
        rect.SceneObject.AddComponent<Image>().RaycastTarget = true;
        var button = rect.SceneObject.AddComponent<ButtonPlus>();
        // Extra components go in before ButtonFX and before activation, so the feel finds them
        // when it wakes.
        setup?.Invoke(rect.SceneObject);
        rect.SceneObject.AddComponent<ButtonFX>();
        button.OnPress.AddListener(() => events.Add("press"));
        button.OnRelease.AddListener(() => events.Add("release"));
        button.OnClickNonInteractable.AddListener(() => events.Add("refused"));
        button.AddClickHandler(() => events.Add("click"));
        // Injection comes before activation, because components such as TradeButton need their
        // services by the time they start.
        container?.InjectHierarchy(canvas);
        canvas.SetActive(true);
        host.Step();
        return button;
    }

    private void Down()
    {
        pointer.PointerDown(3, Centre);
        host.Step();
    }

    /// <summary>
    /// Releases with the same first argument and at the same place as Down, so the pair counts as
    /// one click on the button.
    /// </summary>
    private void Up()
    {
        pointer.PointerUp(3, Centre);
        host.Step();
    }

    [Fact]
    public void Pressing_shrinks_the_button_and_releasing_springs_it_back_and_clicks()
    {
        var button = Button();
        Down();
        Assert.Equal(["press"], events);
        // The extra 0.02 s is a little more than one frame of 1/60 s, so the tween has surely
        // ended when its final scale is read.
        host.StepSeconds(ButtonFX.PressSeconds + 0.02f);
        Assert.Equal(ButtonFX.PressedScale, button.Transform.LocalScale.X, 3);

        Up();
        // the click comes with the pointer's release, the state's change in the interface's pass after it
        Assert.Equal(["press", "click", "release"], events);
        host.StepSeconds(ButtonFX.ReleaseSeconds + 0.02f);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_click_on_a_button_that_is_not_interactable_is_refused_with_a_shake_and_runs_no_click_handler()
    {
        var button = Button();
        button.Interactable = false;
        host.Step();
        // The resting place is read before the click, since the shake must move away from it and
        // return to exactly this value.
        var rest = ((RectTransform)button.Transform).AnchoredPosition;
        Down();
        Up();
        Assert.Equal(["refused"], events);
        // At 0.1 s the shake is still running, and it moves the button sideways only, so Y must
        // not change.
        host.StepSeconds(0.1f);
        Assert.NotEqual(rest, ((RectTransform)button.Transform).AnchoredPosition);
        Assert.Equal(rest.Y, ((RectTransform)button.Transform).AnchoredPosition.Y);
        host.StepSeconds(ButtonFX.ShakeSeconds);
        Assert.Equal(rest, ((RectTransform)button.Transform).AnchoredPosition);

        // a switched-off button hears nothing
        button.SceneObject.SetActive(false);
        // The handler is called directly with no event data, so it has to return before using it;
        // the list still holds the single earlier refusal.
        button.OnPointerClick(null!);
        Assert.Equal(["refused"], events);
    }

    [Fact]
    public void A_failed_trade_of_the_button_shakes_it_and_a_paid_one_does_not()
    {
        using var trade = new TradeFixture();
        // 15 coins pay for the price of 10 once. The second click finds 5, which is too little, so
        // the balance stays at 5 and the button shakes.
        trade["Coins"] = 15;
        var button = Button(trade.Scope, obj =>
        {
            var tradeButton = obj.AddComponent<TradeButton>();
            tradeButton.wealth = TradeFixture.Coins(10);
        });
        var rect = (RectTransform)button.Transform;
        var rest = rect.AnchoredPosition;
        Down();
        Up();
        host.StepSeconds(0.4f);
        Assert.Equal(5, trade["Coins"]);
        // Checked after 0.4 s, once the press and release motions are over, so a tween still
        // running on the button would be a shake.
        Assert.False(Tween.IsTweening(rect));

        Down();
        Up();
        host.StepSeconds(0.1f);
        Assert.Equal(5, trade["Coins"]);
        Assert.NotEqual(rest, rect.AnchoredPosition);
    }

    private (Badge Badge, RectTransform Body) Badge()
    {
        // Short known times let the tests step just past them: 0.25 s for the 0.2 s show and 0.15
        // s for the 0.1 s hide.
        var style = DataAsset.Create<StyleInfo>(s => (s.showFastSeconds, s.hideFastSeconds) = (0.2f, 0.1f));
        var builder = new ScopeBuilder("style");
        builder.RegisterInstance(style);
        var root = new SceneObject("Badge", null, new RectTransform());
        root.SetActive(false);
        var body = new RectTransform();
        _ = new SceneObject("Body", root.Transform, body);
        var badge = root.AddComponent<Badge>();
        badge.body = body;
        badge.label = body.SceneObject.AddComponent<TextLabel>();
        // The label starts with a visible text so that the test can see the badge clear it on
        // waking.
        badge.label.Text = "9";
        DependencyScope.Build(builder).InjectHierarchy(root);
        root.SetActive(true);
        host.Step();
        return (badge, body);
    }

    [Fact]
    public void A_badge_pops_in_with_its_count_changes_only_its_text_while_counting_and_pops_out_at_zero()
    {
        var (badge, body) = Badge();
        Assert.Equal((Vector3.Zero, string.Empty), (body.LocalScale, badge.label!.Text));

        // The turn is set at once, before any frame runs; LocalAngle reads from 0 to 360, so −90°
        // appears as 270.
        badge.SetMissCount(3);
        // a quarter turn clockwise (−90°) to unwind
        Assert.Equal(270f, body.LocalAngle, 2);
        host.StepSeconds(0.25f);
        Assert.Equal((1f, 0f, "3"), (body.LocalScale.X, MathF.Round(body.LocalAngle, 2), badge.label.Text));

        // Going from 3 to 5 keeps the badge visible, so only the text changes and no tween starts.
        badge.SetMissCount(5);
        Assert.False(Tween.IsTweening(body));
        Assert.Equal("5", badge.label.Text);

        // Hiding turns on to 90° while shrinking, and the label shows 0 rather than being emptied.
        badge.SetMissCount(0);
        host.StepSeconds(0.15f);
        Assert.Equal((0f, 90f, "0"), (body.LocalScale.X, MathF.Round(body.LocalAngle, 2), badge.label.Text));
        Assert.Equal(0, badge.MissCount);
    }
}
