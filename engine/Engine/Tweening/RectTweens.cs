using System.Numerics;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>
/// Tweens of an interface rectangle's placement: anchored position, size delta and anchor corners. The rectangle is
/// their target (kill them with <see cref="TransformTweens.KillTweens"/>), a destroyed rectangle stops them
/// quietly, and every step refreshes the rectangle and marks its layout for the next layout pass.
/// Its scale and rotation tween like any transform's (<see cref="TransformTweens"/>).
/// </summary>
public static class RectTweens
{
    /// <summary>Moves the pivot's position relative to the anchors to <paramref name="anchoredPosition"/>.</summary>
    public static Tweener AnchorPosTo(this RectTransform rect, Vector2 anchoredPosition, float duration) =>
        Tween.To(rect, static r => ((RectTransform)r).AnchoredPosition, static (r, v) => ((RectTransform)r).AnchoredPosition = v,
            anchoredPosition, duration);

    /// <summary>Moves only the horizontal anchored position; the vertical one may change meanwhile.</summary>
    public static Tweener AnchorPosXTo(this RectTransform rect, float x, float duration) =>
        Tween.To(rect, static r => ((RectTransform)r).AnchoredPosition.X, static (r, v) => SetAnchoredAxis((RectTransform)r, 0, v), x, duration);

    /// <summary>Moves only the vertical anchored position; the horizontal one may change meanwhile.</summary>
    public static Tweener AnchorPosYTo(this RectTransform rect, float y, float duration) =>
        Tween.To(rect, static r => ((RectTransform)r).AnchoredPosition.Y, static (r, v) => SetAnchoredAxis((RectTransform)r, 1, v), y, duration);

    /// <summary>Changes the size beyond the anchors' span (the whole size for anchors at one point).</summary>
    public static Tweener SizeTo(this RectTransform rect, Vector2 sizeDelta, float duration) =>
        Tween.To(rect, static r => ((RectTransform)r).SizeDelta, static (r, v) => ((RectTransform)r).SizeDelta = v, sizeDelta, duration);

    public static Tweener AnchorMinTo(this RectTransform rect, Vector2 anchorMin, float duration) =>
        Tween.To(rect, static r => ((RectTransform)r).AnchorMin, static (r, v) => ((RectTransform)r).AnchorMin = v, anchorMin, duration);

    public static Tweener AnchorMaxTo(this RectTransform rect, Vector2 anchorMax, float duration) =>
        Tween.To(rect, static r => ((RectTransform)r).AnchorMax, static (r, v) => ((RectTransform)r).AnchorMax = v, anchorMax, duration);

    /// <summary>
    /// Shakes the anchored position around where it was and returns it there at the end; the parameters are those
    /// of <see cref="TransformTweens.ShakePosition(Scenes.Transform, float, Vector3, int, float, bool)"/> in the
    /// rectangle's plane.
    /// </summary>
    public static Tweener ShakeAnchorPos(this RectTransform rect, float duration, Vector2 strength, int vibrato = 10, float randomness = 90f,
        bool fadeOut = true) =>
        Tween.Shake(rect, static r => new Vector3(((RectTransform)r).AnchoredPosition, 0f),
            static (r, v) => ((RectTransform)r).AnchoredPosition = new Vector2(v.X, v.Y), duration, new Vector3(strength, 0f), vibrato, randomness, fadeOut);

    private static void SetAnchoredAxis(RectTransform rect, int axis, float value)
    {
        var position = rect.AnchoredPosition;
        if (axis == 0) position.X = value;
        else position.Y = value;
        rect.AnchoredPosition = position;
    }
}
