using System.Numerics;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>Tweens of interface rectangles (anchored position, size, anchors); the rectangle is the tween's target.</summary>
public static class RectTransformTweens
{
    /// <summary>Moves the anchored position to <paramref name="position"/>.</summary>
    public static Tweener AnchorPosTo(this RectTransform rect, Vector2 position, float duration) =>
        Tween.To(rect, static o => ((RectTransform)o).AnchoredPosition, static (o, v) => ((RectTransform)o).AnchoredPosition = v, position, duration);

    /// <summary>Moves only the horizontal anchored position.</summary>
    public static Tweener AnchorPosXTo(this RectTransform rect, float x, float duration) =>
        Tween.To(rect, static o => ((RectTransform)o).AnchoredPosition.X, static (o, v) => { var r = (RectTransform)o; r.AnchoredPosition = r.AnchoredPosition with { X = v }; }, x, duration);

    /// <summary>Moves only the vertical anchored position.</summary>
    public static Tweener AnchorPosYTo(this RectTransform rect, float y, float duration) =>
        Tween.To(rect, static o => ((RectTransform)o).AnchoredPosition.Y, static (o, v) => { var r = (RectTransform)o; r.AnchoredPosition = r.AnchoredPosition with { Y = v }; }, y, duration);

    /// <summary>Changes the size delta (the size itself for rectangles with joined anchors).</summary>
    public static Tweener SizeTo(this RectTransform rect, Vector2 sizeDelta, float duration) =>
        Tween.To(rect, static o => ((RectTransform)o).SizeDelta, static (o, v) => ((RectTransform)o).SizeDelta = v, sizeDelta, duration);

    public static Tweener AnchorMinTo(this RectTransform rect, Vector2 anchorMin, float duration) =>
        Tween.To(rect, static o => ((RectTransform)o).AnchorMin, static (o, v) => ((RectTransform)o).AnchorMin = v, anchorMin, duration);

    public static Tweener AnchorMaxTo(this RectTransform rect, Vector2 anchorMax, float duration) =>
        Tween.To(rect, static o => ((RectTransform)o).AnchorMax, static (o, v) => ((RectTransform)o).AnchorMax = v, anchorMax, duration);

    /// <summary>Shakes the anchored position around where it is and puts it back at the end.</summary>
    public static Tweener ShakeAnchorPos(this RectTransform rect, float duration, Vector2 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tween.Shake(rect, static o => new Vector3(((RectTransform)o).AnchoredPosition, 0f),
            static (o, v) => ((RectTransform)o).AnchoredPosition = new Vector2(v.X, v.Y), duration, new Vector3(strength, 0f), vibrato, randomness, fadeOut);
}
