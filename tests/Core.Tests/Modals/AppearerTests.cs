/*
 * Runs the two window appearers against a real host and compares alphas and anchors with values
 * computed from the easing curves. Each test gets its own scene with a window, an alpha group and
 * a panel with an image, and a counter of finished animations. The frame length is an exact binary
 * fraction, so durations end on whole frames. Setting TimeScale to 0 separates the two clocks:
 * animation on game time stops, while animation on unscaled time goes on.
 */
using System.Numerics;
using Core.Modals;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;

namespace Core.Tests.Modals;

public sealed class AppearerTests : IDisposable
{
    /// <summary>
    /// An eighth of a second: a duration of 0.5 takes four frames and 0.25 takes two.
    /// </summary>
    private const float Frame = 0.125f;
    private readonly TestHost host = new(Frame);
    private readonly AlphaGroup group;
    private readonly RectTransform panel;
    private readonly Image image;
    private int completions;

    public AppearerTests()
    {
        var root = new SceneObject("Window", null, new RectTransform());
        root.AddComponent<Canvas>();
        group = root.AddComponent<AlphaGroup>();
        panel = new RectTransform();
        _ = new SceneObject("Panel", root.Transform, panel);
        // Anchors differ on every side, so a mix-up of corner or axis would show in the
        // assertions.
        panel.SetPlacement(new Vector2(0.2f, 0.1f), new Vector2(0.8f, 0.5f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        image = panel.SceneObject.AddComponent<Image>();
        // An alpha of 0.8 shows that fading in returns to the authored value and not to 1, and the
        // uneven colour channels show that only alpha is touched.
        image.Color = new Color(1f, 0.5f, 0.25f, 0.8f);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private void Complete() => completions++;

    /// <summary>
    /// Gives the expected value at share t of the duration. The eased share may pass 1, as with
    /// OutBack, and the result then lies beyond the target.
    /// </summary>
    private static float Between(float from, float to, Ease ease, float t) => from + (to - from) * Easing.Evaluate(ease, t);

    [Fact]
    public void Fading_starts_from_the_authored_alpha_and_runs_on_the_game_clock()
    {
        group.Alpha = 0.25f;
        var appearer = new FadeAppearer { canvasGroup = group, appearDuration = 0.5f, disappearDuration = 0.25f };

        appearer.Appear(Complete);
        host.Step(2);
        // Two of four frames are done, so t is 0.5 and the fade began at 0.25, not at 0.
        Assert.Equal(Between(0.25f, 1f, Ease.OutQuart, 0.5f), group.Alpha, 4);
        // paused game time holds it
        host.Time.TimeScale = 0f;
        host.Step(4);
        Assert.Equal(Between(0.25f, 1f, Ease.OutQuart, 0.5f), group.Alpha, 4);
        Assert.Equal(0, completions);
        host.Time.TimeScale = 1f;
        host.Step(2);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(1, completions);

        appearer.Disappear(Complete);
        host.Step();
        // Disappearing lasts two frames, so a single one is already halfway.
        Assert.Equal(Between(1f, 0f, Ease.InQuart, 0.5f), group.Alpha, 4);
        host.Step();
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(2, completions);
    }

    private SlideAndFadeAppearer Slider() => new()
    {
        slideRect = panel,
        slideAnchorDirection = new Vector2(0f, 0.5f),
        fadeGroup = group,
        fadeGraphics = [image],
        appearDuration = 0.5f,
        disappearDuration = 0.25f,
    };

    [Fact]
    public void Sliding_in_comes_from_minus_the_direction_with_an_overshoot_on_the_unscaled_clock()
    {
        group.Alpha = 0.9f;
        var appearer = Slider();
        // the game is paused: the window still comes in
        host.Time.TimeScale = 0f;

        appearer.Appear(Complete);
        // Set at once, before a frame passes: the resting 0.1 and 0.5 minus the direction's 0.5
        // give -0.4 and 0. X keeps its place since the direction has no x part.
        Assert.Equal(new Vector2(0.2f, -0.4f), panel.AnchorMin);
        Assert.Equal(new Vector2(0.8f, 0f), panel.AnchorMax);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0f, image.Color.A);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0f), image.Color);

        // Three of four frames, so t is 0.75, although game time stands still.
        host.Step(3);
        var t = 0.75f;
        Assert.Equal(Between(-0.4f, 0.1f, Ease.OutBack, t), panel.AnchorMin.Y, 4);
        Assert.Equal(Between(0f, 0.5f, Ease.OutBack, t), panel.AnchorMax.Y, 4);
        // the back ease overshoots the resting place before settling
        Assert.True(panel.AnchorMax.Y > 0.5f);
        Assert.Equal(Between(0f, 0.9f, Ease.InOutSine, t), group.Alpha, 4);
        Assert.Equal(Between(0f, 0.8f, Ease.InOutSine, t), image.Color.A, 4);
        Assert.Equal(0, completions);

        host.Step();
        // Compared without tolerance: the end must land on the authored values, or repeated
        // showing would let the window drift.
        Assert.Equal(new Vector2(0.2f, 0.1f), panel.AnchorMin);
        Assert.Equal(new Vector2(0.8f, 0.5f), panel.AnchorMax);
        Assert.Equal(0.9f, group.Alpha);
        Assert.Equal(0.8f, image.Color.A);
        Assert.Equal(1, completions);
        // The tweens are found under the appearer as their target, so none may remain once it has
        // finished.
        Assert.False(Tween.IsTweening(appearer));
    }

    [Fact]
    public void Sliding_out_stops_the_appearance_where_it_is_and_completes_on_the_game_clock()
    {
        var appearer = Slider();
        appearer.Appear(Complete);
        host.Step(2);
        // Taken halfway through the appearance; these are the values the disappearance has to
        // start from.
        var min = panel.AnchorMin;
        var max = panel.AnchorMax;
        var alpha = group.Alpha;
        host.Time.TimeScale = 0f;

        appearer.Disappear(Complete);
        // the appearance was killed without jumping to its end
        Assert.Equal(min, panel.AnchorMin);
        Assert.Equal(alpha, group.Alpha);

        host.Step();
        // The goal is half a unit below where the panel was stopped, not below its resting place.
        Assert.Equal(Between(min.Y, min.Y - 0.5f, Ease.InQuad, 0.5f), panel.AnchorMin.Y, 4);
        Assert.Equal(Between(max.Y, max.Y - 0.5f, Ease.InQuad, 0.5f), panel.AnchorMax.Y, 4);
        Assert.Equal(Between(alpha, 0f, Ease.InOutSine, 0.5f), group.Alpha, 4);
        // Four frames have now passed, twice the duration, yet completion is held back by the
        // stopped game clock.
        host.Step(3);
        // faded out and slid away in real time, but the window waits for game time
        Assert.Equal(min - new Vector2(0f, 0.5f), panel.AnchorMin);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0f, image.Color.A);
        Assert.Equal(0, completions);
        Assert.True(Tween.IsTweening(appearer));

        host.Time.TimeScale = 1f;
        host.Step();
        // Only 0.125 of the needed 0.25 seconds of game time has gone by; the next frame completes
        // it.
        Assert.Equal(0, completions);
        host.Step();
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Sliding_without_targets_only_keeps_time()
    {
        // With no rect, group or graphics set, the durations and callbacks must still work,
        // because a window relies on completion to leave.
        var appearer = new SlideAndFadeAppearer { appearDuration = 0.25f, disappearDuration = 0.25f };
        appearer.Appear(Complete);
        host.Step(2);
        Assert.Equal(1, completions);
        appearer.Disappear(Complete);
        host.Step(2);
        Assert.Equal(2, completions);
        Assert.Equal(new Vector2(0.2f, 0.1f), panel.AnchorMin);
    }
}
