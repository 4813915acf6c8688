/*
 * Checks the tweens of interface objects: placement, size, shake, alpha, colour and fill, together
 * with layout, the unscaled clock, kills by target and destruction. The constructor builds a
 * canvas with one centred panel, which the tests animate through scene.Host. Most expectations are
 * rectangles on the canvas, so they cover both the tweened property and the layout that follows
 * from it.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Tests.UI;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Tweening;

public sealed class RectTweenTests : IDisposable
{
    private readonly UITestScene scene = new();
    private readonly RectTransform canvas;
    private readonly RectTransform rect;

    public RectTweenTests()
    {
        canvas = scene.Canvas().RectTransform;
        // 100 × 50 centred on the 1280 × 720 screen
        rect = UITestScene.Rect("Panel", canvas, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, 50));
        // With steps of 0.125 s a 0.5 s tween ends on the fourth step and is halfway after the
        // second.
        scene.Host.FrameTime = 0.125f;
        scene.Host.Step();
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The panel starts at (590, 335), which is (640 − 50, 360 − 25). An anchored position of (100,
    /// −20) moves it to (690, 315), and a size of 200 × 10 around the same centre starts at (540,
    /// 355).
    /// </summary>
    public static TheoryData<string, Rect> PlacementCases => new()
    {
        { "position", new Rect(690, 315, 100, 50) },
        { "x", new Rect(690, 335, 100, 50) },
        { "y", new Rect(590, 315, 100, 50) },
        { "size", new Rect(540, 355, 200, 10) },
        // stretched over the whole canvas, still 100 × 50 larger than it
        { "anchors", new Rect(-50, -25, 1380, 770) },
    };

    [Theory]
    [MemberData(nameof(PlacementCases))]
    public void Placement_tweens_reach_their_target_at_the_end_and_the_rectangle_follows(string what, Rect expected)
    {
        var start = rect.CanvasRect;
        Tweener tween;
        switch (what)
        {
            case "position": tween = rect.AnchorPosTo(new Vector2(100, -20), 0.5f); break;
            case "x": tween = rect.AnchorPosXTo(100, 0.5f); break;
            case "y": tween = rect.AnchorPosYTo(-20, 0.5f); break;
            case "size": tween = rect.SizeTo(new Vector2(200, 10), 0.5f); break;
            default:
                // Stretching needs both anchors, so two tweens of equal length run side by side.
                // One handle is enough for the activity check, as the final rectangle is right
                // only if both arrived.
                tween = rect.AnchorMinTo(Vector2.Zero, 0.5f);
                rect.AnchorMaxTo(Vector2.One, 0.5f);
                break;
        }
        scene.Host.Step(2);
        var middle = rect.CanvasRect;
        // The middle is only required to differ from both ends, so the test does not depend on the
        // default ease.
        Assert.NotEqual(start, middle);
        Assert.NotEqual(expected, middle);
        scene.Host.Step(2);
        Assert.False(tween.IsActive);
        Assert.Equal(expected, rect.CanvasRect);
    }

    [Fact]
    public void A_size_tween_inside_a_layout_group_moves_the_siblings_at_the_next_layout_pass()
    {
        var row = UITestScene.Rect("Row", canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(400, 100), Vector2.Zero);
        var group = UITestScene.Add<HorizontalLayoutGroup>(row);
        // With the group controlling or expanding its children, the layout would decide their
        // sizes and override what the tween writes.
        group.ChildControlWidth = false;
        group.ChildControlHeight = false;
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        group.Spacing = 10;
        var a = UITestScene.Rect("A", row, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(40, 40));
        var b = UITestScene.Rect("B", row, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(40, 40));
        scene.Host.Step();
        // The first child takes 0 to 40 and the spacing 10 more, so b starts at 50. Once a is 100
        // wide, b starts at 110.
        Assert.Equal(50, b.CanvasRect.X);
        a.SizeTo(new Vector2(100, 40), 0.25f);
        scene.Host.Step();
        // Halfway through the tween b must already have moved, which shows that a size change
        // triggers a layout while the tween is running.
        Assert.InRange(b.CanvasRect.X, 51, 109);
        scene.Host.Step();
        Assert.Equal(new Vector2(100, 40), a.CanvasRect.Size);
        Assert.Equal(110, b.CanvasRect.X);
    }

    [Fact]
    public void Shaking_the_anchored_position_stays_on_its_axis_within_the_strength_and_returns()
    {
        // At 60 frames per second the 0.6 s shake lasts about 36 frames, so it is still running
        // after the 30 below.
        scene.Host.FrameTime = 1f / 60f;
        var start = new Vector2(30, 40);
        rect.AnchoredPosition = start;
        var tween = rect.ShakeAnchorPos(0.6f, new Vector2(10, 0), vibrato: 12, randomness: 0f);
        var moved = false;
        for (var i = 0; i < 30; i++)
        {
            scene.Host.Step();
            var offset = rect.AnchoredPosition - start;
            Assert.Equal(0f, offset.Y);
            // The small margin allows for float rounding at full strength.
            Assert.InRange(offset.X, -10.001f, 10.001f);
            moved |= MathF.Abs(offset.X) > 1f;
        }
        // Without this check a shake that never moves would pass the limits above.
        Assert.True(moved);
        // a button kills its running shake with completion before shaking again
        Assert.Equal(1, rect.KillTweens(complete: true));
        Assert.False(tween.IsActive);
        // Completing has to restore the exact start. Otherwise repeated shakes, each starting from
        // where the last one stopped, would let the element drift.
        Assert.Equal(start, rect.AnchoredPosition);
    }

    [Fact]
    public void An_alpha_group_fades_to_zero_on_the_unscaled_clock_while_the_game_is_paused()
    {
        var group = UITestScene.Add<AlphaGroup>(rect);
        // Scaled time stands still from here on, so only a tween on the unscaled clock can
        // advance. InOutSine is 0.5 at its middle, which makes the alpha 0.5 after two of the four
        // steps.
        scene.Host.Time.TimeScale = 0f;
        group.FadeTo(0f, 0.5f).SetEase(Ease.InOutSine).SetUnscaledTime();
        scene.Host.Step(2);
        Assert.Equal(0.5f, group.Alpha, 5);
        scene.Host.Step(2);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void Graphics_fade_by_their_colour_alpha_and_images_fill()
    {
        var image = UITestScene.Add<Image>(rect);
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        image.FillAmount = 1f;
        var label = UITestScene.Add<TextLabel>(UITestScene.Rect("Label", canvas, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, 20)));
        // Starts the label invisible, so that reaching 1 proves the fade ran.
        label.Alpha = 0f;
        image.FillTo(0.25f, 0.5f).SetEase(Ease.Linear);
        image.FadeColorTo(0f, 0.5f);
        label.FadeTo(1f, 0.5f);
        scene.Host.Step(2);
        // Halfway from 1 to 0.25 is 0.625. Only the fill is checked in the middle, as it alone has
        // its ease set here.
        Assert.Equal(0.625f, image.FillAmount, 5);
        scene.Host.Step(2);
        Assert.Equal(0.25f, image.FillAmount);
        // The fade may touch the alpha only; red, green and blue have to stay as they were.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), image.Color);
        Assert.Equal(1f, label.Alpha);
    }

    [Fact]
    public void Killing_by_the_rectangle_ends_only_its_tweens_and_an_owner_target_kills_them_too()
    {
        var other = UITestScene.Rect("Other", canvas, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(10, 10));
        var move = rect.AnchorPosTo(new Vector2(100, 0), 1f);
        var size = rect.SizeTo(new Vector2(10, 10), 1f);
        var otherMove = other.AnchorPosTo(new Vector2(100, 0), 1f);
        // a window appearer owns the tweens of the panels it slides
        var owner = new object();
        // SetTarget replaces the rectangle as the target used for kills. The slide therefore ends
        // with its owner, while the other tween of the same rectangle goes on.
        var slide = other.AnchorMinTo(Vector2.Zero, 1f).SetTarget(owner);
        scene.Host.Step();
        Assert.Equal(2, rect.KillTweens());
        Assert.False(move.IsActive);
        Assert.False(size.IsActive);
        Assert.True(otherMove.IsActive);
        Assert.Equal(1, Tween.KillTweensOf(owner));
        Assert.False(slide.IsActive);
        Assert.True(otherMove.IsActive);
        // Two more steps show that a killed tween no longer writes to the rectangle.
        var frozen = rect.AnchoredPosition;
        scene.Host.Step(2);
        Assert.Equal(frozen, rect.AnchoredPosition);
    }

    [Fact]
    public void Tweens_of_a_destroyed_interface_object_stop_quietly()
    {
        using var log = new CapturingLogSink();
        var image = UITestScene.Add<Image>(rect);
        var group = UITestScene.Add<AlphaGroup>(rect);
        var killed = 0;
        var tweens = new Tween[]
        {
            rect.AnchorPosTo(new Vector2(100, 0), 1f),
            rect.ShakeAnchorPos(1f, new Vector2(10, 0)),
            image.FillTo(0f, 1f),
            group.FadeTo(0f, 1f),
            rect.AnchorMaxTo(Vector2.One, 1f).SetTarget(new object()),
        };
        foreach (var tween in tweens) tween.OnKill(() => killed++);
        scene.Host.Step();
        EngineObject.Destroy(rect.SceneObject);
        // The first step carries out the destruction at the end of its frame, the second lets the
        // tweens notice it.
        scene.Host.Step(2);
        Assert.All(tweens, t => Assert.False(t.IsActive));
        // The count shows that the kill callback ran once per tween, neither skipped nor repeated.
        Assert.Equal(tweens.Length, killed);
        Assert.Empty(log.Errors);
    }
}
