using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tweening;

/// <summary>Fades, colours and fills of interface and rendering targets; the target is the tween's target.</summary>
public static class TargetTweens
{
    private static TweenManager Tweens => Loop.Runtime.Current.Tweens;

    /// <summary>Fades the opacity (of an alpha group, for example) to <paramref name="alpha"/>.</summary>
    public static Tweener FadeTo(this IAlphaTarget target, float alpha, float duration) =>
        Create(TweenKind.Alpha, target, new Vector4(alpha, 0f, 0f, 0f), duration);

    /// <summary>Changes the colour, alpha included.</summary>
    public static Tweener ColorTo(this IColorTarget target, Color color, float duration) =>
        Create(TweenKind.ColorTarget, target, color.ToVector4(), duration);

    /// <summary>Fades only the alpha of the colour; the colour itself may change meanwhile.</summary>
    public static Tweener FadeColorTo(this IColorTarget target, float alpha, float duration) =>
        Create(TweenKind.ColorAlpha, target, new Vector4(alpha, 0f, 0f, 0f), duration);

    /// <summary>Changes the fill amount (0..1).</summary>
    public static Tweener FillTo(this IFillTarget target, float fillAmount, float duration) =>
        Create(TweenKind.Fill, target, new Vector4(fillAmount, 0f, 0f, 0f), duration);

    private static Tweener Create(TweenKind kind, object target, Vector4 end, float duration) =>
        Tweens.CreateFor(kind, target, end, duration);
}
