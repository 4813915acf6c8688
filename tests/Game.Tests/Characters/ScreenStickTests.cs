/*
 * Drives the on-screen stick with pointer calls and checks the direction it writes to the input
 * controller and where its area and knob end up. The constructor builds a small UI tree in screen
 * units and activates it only once the stick is wired. A first press moves the area under the
 * finger, later moves are measured from that centre, and release or disabling sends everything
 * home.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Scenes;
using Engine.UI;
using Game.Characters;

namespace Game.Tests.Characters;

public sealed class ScreenStickTests : IDisposable
{
    private readonly TestHost host = new();
    private readonly InputController input;
    private readonly ScreenStick stick;
    private readonly RectTransform area;
    private readonly RectTransform knob;

    /// <summary>A 200 × 200 stick area anchored at (300, 200) on an unscaled 1280 × 720 screen, its knob at its centre.</summary>
    public ScreenStickTests()
    {
        input = new InputController(host.Runtime.Input);
        var root = new RectTransform();
        var zoneObject = new SceneObject("Zone", null, root);
        // Kept inactive until the area, handle and input are assigned, so the stick is complete
        // when activation reaches it.
        zoneObject.SetActive(false);
        root.SetPlacement(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(1280f, 720f));
        area = new RectTransform();
        _ = new SceneObject("Area", root, area);
        // Anchors are fractions of the parent, so the wanted pixel position is divided by the
        // screen size.
        var anchor = new Vector2(300f / 1280f, 200f / 720f);
        area.SetPlacement(anchor, anchor, new Vector2(0.5f), Vector2.Zero, new Vector2(200f, 200f));
        knob = new RectTransform();
        _ = new SceneObject("Knob", area, knob);
        knob.SetPlacement(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(60f, 60f));
        stick = zoneObject.AddComponent<ScreenStick>();
        stick.stickArea = area;
        stick.stickHandle = knob;
        stick.Inject(input);
        zoneObject.SetActive(true);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private Vector2 Knob => new(knob.Position.X, knob.Position.Y);
    private Vector2 Area => new(area.Position.X, area.Position.Y);
    private Vector2 Direction => input.MoveDirection.Value;

    /// <summary>
    /// Half the 200-wide area gives a reach of 100. The rows agree with a strength of length^(2 -
    /// power): at power 0.5 a push of 25 gives 0.25^1.5 = 0.125, and at power 2 a push of 10
    /// already gives full strength. The push of 0.01 stays at zero.
    /// </summary>
    [Theory]
    [InlineData(1f, 50f, 0f, 0.5f, 0f)]
    [InlineData(1f, 150f, 0f, 1f, 0f)]
    [InlineData(1f, 300f, 0f, 1f, 0f)]
    [InlineData(1f, 60f, 80f, 0.6f, 0.8f)]
    [InlineData(2f, 10f, 0f, 1f, 0f)]
    [InlineData(2f, 30f, 40f, 0.6f, 0.8f)]
    [InlineData(2f, 0.01f, 0f, 0f, 0f)]
    [InlineData(0.5f, 25f, 0f, 0.125f, 0f)]
    public void The_push_is_clamped_to_the_area_and_shaped_by_the_dead_zone_power(float power, float dx, float dy, float x, float y)
    {
        stick.deadZonePower = power;
        stick.PointerDown(1, new Vector2(500f, 400f));
        Assert.Equal(new Vector2(500f, 400f), Area);
        stick.PointerMove(1, new Vector2(500f + dx, 400f + dy));
        Assert.Equal(x, Direction.X, 1e-4f);
        Assert.Equal(y, Direction.Y, 1e-4f);
        // the knob shows the push, clamped to the rim
        var push = new Vector2(dx, dy);
        // Repeats the clamp for the expected knob position; a push of 300 leaves the knob 100 from
        // the centre.
        if (push.Length() > 100f) push = Vector2.Normalize(push) * 100f;
        Assert.Equal(500f + push.X, Knob.X, 0.01f);
        Assert.Equal(400f + push.Y, Knob.Y, 0.01f);
    }

    [Fact]
    public void The_clamp_ratio_scales_the_reach()
    {
        // Half the ratio halves the reach to 50, so a push of 25 gives 0.5.
        stick.clampRatio = 0.5f;
        stick.PointerDown(1, new Vector2(500f, 400f));
        stick.PointerMove(1, new Vector2(525f, 400f));
        Assert.Equal(0.5f, Direction.X, 1e-4f);
    }

    [Fact]
    public void A_second_finger_steers_without_moving_the_area_and_hands_back_on_release()
    {
        stick.PointerDown(1, new Vector2(500f, 400f));
        stick.PointerMove(1, new Vector2(550f, 400f));
        // The newest finger steers, but its offset is taken from the centre set by the first: 60
        // below 400 gives -0.6.
        stick.PointerDown(2, new Vector2(500f, 340f));
        Assert.Equal(new Vector2(500f, 400f), Area);
        Assert.Equal(new Vector2(500f, 340f), Knob);
        Assert.Equal(-0.6f, Direction.Y, 1e-4f);

        // the first finger moving no longer steers while the second is down
        stick.PointerMove(1, new Vector2(600f, 400f));
        Assert.Equal(-0.6f, Direction.Y, 1e-4f);
        // a repeated down of a held finger is ignored
        stick.PointerDown(2, new Vector2(900f, 100f));
        Assert.Equal(2, stick.Fingers.Count);

        stick.PointerUp(2);
        Assert.Equal(new Vector2(500f, 400f), Area);
        // The first finger's move to 600 was remembered while it did not steer, so handing back
        // gives a full push right.
        Assert.Equal(new Vector2(1f, 0f), Direction);
        Assert.Equal(new Vector2(600f, 400f), Knob);
    }

    [Fact]
    public void Releasing_or_disabling_returns_the_stick_and_stops_the_push()
    {
        stick.PointerDown(1, new Vector2(500f, 400f));
        stick.PointerMove(1, new Vector2(560f, 400f));
        stick.PointerUp(1);
        // The home position comes from anchor fractions and is compared with a small tolerance.
        Assert.True(Vector2.Distance(new Vector2(300f, 200f), Area) < 0.01f);
        Assert.True(Vector2.Distance(Area, Knob) < 0.01f);
        Assert.Equal(Vector2.Zero, Direction);

        stick.PointerDown(3, new Vector2(700f, 300f));
        stick.PointerMove(3, new Vector2(700f, 380f));
        Assert.NotEqual(Vector2.Zero, Direction);
        // The finger is still down here, so disabling itself has to forget it and clear the
        // direction.
        stick.Enabled = false;
        Assert.Empty(stick.Fingers);
        Assert.Equal(Vector2.Zero, Direction);
    }
}
