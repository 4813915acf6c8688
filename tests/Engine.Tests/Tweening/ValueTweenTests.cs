/*
 * Checks tweens over plain values, callbacks and component properties, along with delayed calls,
 * easing curves and argument checks. Accessor tweens read and write a captured variable or a
 * Panel, while callback tweens run from a given start and hand over each new value. The host's
 * frames of 0.25 s drive them, so a tween of 0.5 s is sampled once in the middle and once at its
 * end.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class ValueTweenTests : IDisposable
{
    private readonly TestHost host = new(0.25f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Stands in as a target for the fade, colour and fill tweens. The plain properties let a test
    /// read back just what was written, and their initial values are the starts that the tests use
    /// unless they set others. Offset is reached through accessor delegates that the tests pass in.
    /// </summary>
    private sealed class Panel : Behaviour, IAlphaTarget, IColorTarget, IFillTarget
    {
        public float Alpha { get; set; } = 1f;
        public Color Color { get; set; } = Color.White;
        public float FillAmount { get; set; }
        public Vector2 Offset { get; set; }
    }

    [Fact]
    public void Getter_and_setter_values_start_from_the_value_when_the_delay_ends()
    {
        var value = 10f;
        Tween.To(() => value, v => value = v, 20f, 1f).SetEase(Ease.Linear).SetDelay(0.25f);
        // Changing the value during the delay tells the two possible starts apart: from 12 the
        // halfway value is 16, from the 10 at creation it would be 15.
        value = 12f;
        // One frame covers the delay of 0.25 s and the other two cover half of the 1 s duration.
        host.Step(3);
        Assert.Equal(16f, value, 4);
        host.Step(2);
        Assert.Equal(20f, value);
    }

    [Fact]
    public void Callback_values_run_from_the_given_start()
    {
        var vectors = new List<Vector2>();
        var colors = new List<Color>();
        var numbers = new List<double>();
        Tween.Value(new Vector2(0f, 4f), new Vector2(2f, 0f), 0.5f, vectors.Add).SetEase(Ease.Linear);
        Tween.Value(Color.Black, Color.White, 0.5f, colors.Add).SetEase(Ease.Linear);
        // Near 1e9 neighbouring float values are 64 apart, so the midpoint of 1e9 + 0.5 comes out
        // only if the interpolation stays in double.
        Tween.Value(1e9, 1e9 + 1, 0.5f, numbers.Add).SetEase(Ease.Linear);
        // Two frames give two callbacks, the midpoint and the end. The exact list comparisons also
        // rule out a call with the start value.
        host.Step(2);
        Assert.Equal([new Vector2(1f, 2f), new Vector2(2f, 0f)], vectors);
        Assert.Equal([new Color(0.5f, 0.5f, 0.5f), Color.White], colors);
        Assert.Equal([1e9 + 0.5, 1e9 + 1], numbers);
    }

    [Fact]
    public void Vector3_and_double_accessors_reach_their_ends()
    {
        var position = Vector3.Zero;
        var money = 5.0;
        Tween.To(() => position, v => position = v, new Vector3(1f, 2f, 3f), 0.5f);
        Tween.To(() => money, v => money = v, 7.5, 0.5f).SetEase(Ease.InCubic);
        host.Step(2);
        Assert.Equal(new Vector3(1f, 2f, 3f), position);
        Assert.Equal(7.5, money);
    }

    [Fact]
    public void A_value_of_a_target_object_is_tweened_through_static_accessors_and_stops_with_it()
    {
        var panel = new SceneObject("Panel").AddComponent<Panel>();
        // The static lambdas capture nothing; the tween passes the target in as an argument, which
        // is why they cast it back to Panel.
        var tween = Tween.To(panel, static p => ((Panel)p).Offset, static (p, v) => ((Panel)p).Offset = v, new Vector2(8f, 0f), 1f)
            .SetEase(Ease.Linear);
        Assert.Same(panel, tween.Target);
        host.Step(2);
        Assert.Equal(new Vector2(4f, 0f), panel.Offset);
        // The target given at creation is also the key for stopping: one running tween is found by
        // it, so the count is 1.
        Assert.Equal(1, Tween.KillTweensOf(panel));
    }

    [Fact]
    public void A_shake_of_a_target_value_moves_along_its_strength_and_returns()
    {
        host.FrameTime = 0.05f;
        var panel = new SceneObject("Panel").AddComponent<Panel>();
        panel.Offset = new Vector2(3f, 4f);
        var offsets = new List<Vector2>();
        // The shake works on Vector3, so the accessors widen the offset with a Z of 0 and drop Z
        // again when writing.
        var tween = Tween.Shake(panel, static p => new Vector3(((Panel)p).Offset, 0f), static (p, v) => ((Panel)p).Offset = new Vector2(v.X, v.Y),
                0.6f, new Vector3(10f, 0f, 0f), vibrato: 12, randomness: 0f)
            .OnUpdate(() => offsets.Add(panel.Offset));
        host.StepUntil(() => !tween.IsActive, 100);
        Assert.Equal(new Vector2(3f, 4f), panel.Offset);
        Assert.All(offsets, o => Assert.Equal(4f, o.Y));
        // X starts at 3, so values above 6 and below 0 prove swings of more than 3 to both sides,
        // while Y has no strength and must stay at exactly 4.
        Assert.Contains(offsets, o => o.X > 6f);
        Assert.Contains(offsets, o => o.X < 0f);
    }

    [Fact]
    public void Fades_colours_and_fills_change_their_targets()
    {
        var panel = new SceneObject("Panel").AddComponent<Panel>();
        panel.FadeTo(0f, 0.5f).SetEase(Ease.Linear);
        panel.ColorTo(new Color(1f, 0f, 0f, 1f), 0.5f);
        panel.FillTo(1f, 0.5f).SetEase(Ease.Linear);
        // One frame is half of the duration: alpha falls from 1 to 0.5 and the fill rises from 0
        // to 0.5. The colour tween has no linear ease set, so only its end is checked.
        host.Step();
        Assert.Equal(0.5f, panel.Alpha, 5);
        Assert.Equal(0.5f, panel.FillAmount, 5);
        host.Step();
        Assert.Equal(0f, panel.Alpha);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), panel.Color);
        Assert.Equal(1f, panel.FillAmount);
    }

    [Fact]
    public void Fading_a_colour_changes_only_its_alpha()
    {
        var panel = new SceneObject("Panel").AddComponent<Panel>();
        panel.Color = new Color(0.2f, 0.4f, 0.6f, 0f);
        panel.FadeColorTo(1f, 0.5f).SetEase(Ease.Linear);
        host.Step();
        // Red is changed between two frames of the fade. It survives only if the tween writes
        // alpha into the current colour instead of restoring the one it started from.
        panel.Color = panel.Color with { R = 1f };
        host.Step();
        Assert.Equal(new Color(1f, 0.4f, 0.6f, 1f), panel.Color);
    }

    [Fact]
    public void An_authored_curve_eases_the_tween()
    {
        var value = 0f;
        // The curve already reaches 1 at time 0.5, so after half of the duration the value is 10,
        // where a linear ease would give 5.
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 1f));
        Tween.To(() => value, v => value = v, 10f, 1f).SetEase(curve);
        host.Step(2);
        Assert.Equal(10f, value, 4);
    }

    [Fact]
    public void A_delayed_call_runs_once_on_its_clock()
    {
        var calls = 0;
        host.Time.TimeScale = 0f;
        Tween.DelayedCall(0.5f, () => calls++).SetUnscaledTime();
        // The two calls add different amounts, so the sum tells them apart: 1 means that the
        // unscaled call ran once, 2 that it repeated, and 11 that the scaled one ran as well.
        Tween.DelayedCall(0.5f, () => calls += 10);
        host.Step(4);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Bad_durations_and_delays_are_refused(float seconds)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Value(0f, 1f, seconds, _ => { }));
        // The duration here is valid, so the exception must come from SetDelay. Both checks happen
        // at the call itself, without stepping the host.
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Value(0f, 1f, 1f, _ => { }).SetDelay(seconds));
    }

    [Fact]
    public void A_zero_duration_tween_ends_at_its_end_value_in_the_next_frame()
    {
        var value = 0f;
        // A duration of zero leaves no interval to divide the elapsed time by, yet one frame must
        // write the end value and finish the tween.
        var tween = Tween.To(() => value, v => value = v, 3f, 0f);
        host.Step();
        Assert.Equal(3f, value);
        Assert.False(tween.IsActive);
    }
}
