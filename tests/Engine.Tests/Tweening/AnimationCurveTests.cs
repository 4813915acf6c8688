/*
 * Checks how a keyframe curve turns a time into a value: the two factory shapes, the cubic between
 * two keys, held values, key order and cloning. The tests build a curve and call Evaluate
 * directly; a running TestHost is needed only where a component that holds a curve is cloned.
 */
using Engine.Loop;
using Engine.Scenes;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void Linear_curve_is_a_straight_line_held_at_its_ends(float time, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0f, 0f, 1f, 1f).Evaluate(time), 5);

    [Theory]
    // flat tangents: smoothstep 3s² − 2s³
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void Flat_tangents_give_a_smooth_step(float time, float expected) =>
        Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(time), 5);

    [Fact]
    public void Segments_use_the_tangents_and_the_span_between_keys()
    {
        // from (1, 2) to (3, 2), leaving with slope 1 and arriving with slope -1: a bump of 0.5 in the middle
        var curve = new AnimationCurve(new Keyframe(3f, 2f, -1f, 0f), new Keyframe(1f, 2f, 0f, 1f));
        Assert.Equal(1f, curve.Keys[0].Time);
        Assert.Equal(2.5f, curve.Evaluate(2f), 5);
        Assert.Equal(2f, curve.Evaluate(3f), 5);
    }

    [Fact]
    public void Infinite_tangent_holds_the_value_until_the_next_key()
    {
        // Blending with an infinite tangent would give infinity or NaN, so this segment must be
        // stepped. The new value counts from exactly the next key's time.
        var curve = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    [Fact]
    public void Added_keys_keep_the_time_order_and_an_empty_curve_is_zero()
    {
        var curve = new AnimationCurve();
        Assert.Equal(0f, curve.Evaluate(0.5f));
        curve.AddKey(1f, 1f);
        curve.AddKey(0f, 0f);
        curve.AddKey(0.5f, 3f);
        Assert.Equal([0f, 0.5f, 1f], curve.Keys.Select(k => k.Time));
    }

    private sealed class Holder : Component
    {
        [Authored] public AnimationCurve Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    }

    [Fact]
    public void Cloned_template_gets_its_own_copy_of_the_curve()
    {
        using var host = new TestHost();
        var template = SceneObject.CreateTemplate("T");
        var holder = template.AddComponent<Holder>();
        var clone = SceneObject.Instantiate(template, null).GetComponent<Holder>()!;
        Assert.NotSame(holder.Curve, clone.Curve);
        // Keys is changed in place, so a list shared between template and clone would show up as 7
        // in the template too.
        clone.Curve.Keys[1] = new Keyframe(1f, 7f);
        Assert.Equal(1f, holder.Curve.Evaluate(1f));
        Assert.Equal(7f, clone.Curve.Evaluate(1f));
    }
}
