/*
 * Checks the easing functions, which map a progress from 0 to 1 to an eased value. One table gives
 * the middle value for the eases and is itself checked for completeness against the enum; further
 * tests cover the overshoot parameter and progress outside the range. Nothing here needs a host,
 * as Easing.Evaluate depends on its arguments alone.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class EasingTests
{
    // textbook values of the easing equations at the middle (the ends are exactly 0 and 1 for all)
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InSine, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.5f)]
    [InlineData(Ease.InQuint, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.5f)]
    [InlineData(Ease.InExpo, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f)]
    [InlineData(Ease.InCirc, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.8660254f)]
    [InlineData(Ease.InOutCirc, 0.5f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.InElastic, -0.015625f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.5f)]
    public void Ease_has_textbook_values_at_start_middle_and_end(Ease ease, float middle)
    {
        // The ends are compared without a precision, because a tween must land exactly on its
        // target. The middle allows for float rounding.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(middle, Easing.Evaluate(ease, 0.5f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    [Fact]
    public void Every_ease_is_covered_by_the_table()
    {
        // Reads the InlineData rows by reflection and compares their number with that of the enum
        // values, so a new ease fails here until it gets a row. Give an ease just one row, or the
        // counts differ.
        var covered = typeof(EasingTests).GetMethod(nameof(Ease_has_textbook_values_at_start_middle_and_end))!
            .GetCustomAttributes(typeof(InlineDataAttribute), false).Length;
        Assert.Equal(Enum.GetValues<Ease>().Length, covered);
    }

    /// <summary>
    /// For OutBack the expected value is 1 − 0.75 + 1.25 = 1.5, for InBack 0.75 − 1.25 = −0.5.
    /// Without overshoot InBack is plain t³, hence 0.125.
    /// </summary>
    [Theory]
    [InlineData(Ease.OutBack, 5f, 0.5f, 1.0f + 6f * -0.125f + 5f * 0.25f)]
    [InlineData(Ease.InBack, 5f, 0.5f, 6f * 0.125f - 5f * 0.25f)]
    [InlineData(Ease.InBack, 0f, 0.5f, 0.125f)]
    public void Back_eases_take_their_overshoot(Ease ease, float overshoot, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t, overshoot), 5);

    /// <summary>
    /// NaN fails every ordered comparison and passes through Math.Clamp unchanged, so it needs its
    /// own handling to become 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Progress_outside_the_range_is_clamped(float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(Ease.OutElastic, t));
}
