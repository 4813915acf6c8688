namespace Engine.Tweening;

/// <summary>
/// The standard easing equations: how a tween's progress in 0..1 maps to the share of the change applied.
/// Every ease gives exactly 0 at the start and exactly 1 at the end.
/// </summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    /// <summary>Pulls back before moving; the overshoot sets how far (1.70158 by default).</summary>
    InBack,
    /// <summary>Overshoots the end and settles back; the overshoot sets how far (1.70158 by default).</summary>
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}
