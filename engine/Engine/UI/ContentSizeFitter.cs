/*
 * Resizes the object's own RectTransform to the size LayoutUtility reports: the layout pass calls
 * one setter per axis, both go through Fit, and enabling, disabling or changing a mode marks the
 * rectangle for rebuild.
 */
using Engine.Scenes;

namespace Engine.UI;

/// <summary>Sizes its own rectangle to the min or preferred size of its layout elements (a group or a text).</summary>
public class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    [Authored] private FitMode horizontalFit;
    [Authored] private FitMode verticalFit;

    public FitMode HorizontalFit { get => horizontalFit; set { if (horizontalFit == value) return; horizontalFit = value; SetDirty(); } }
    public FitMode VerticalFit { get => verticalFit; set { if (verticalFit == value) return; verticalFit = value; SetDirty(); } }

    public void SetLayoutHorizontal() => Fit(0, horizontalFit);
    public void SetLayoutVertical() => Fit(1, verticalFit);

    private void Fit(int axis, FitMode mode)
    {
        // An unconstrained axis keeps its current size, so the rectangle can be fitted along one
        // axis only.
        if (mode == FitMode.Unconstrained || Transform is not RectTransform rect) return;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        rect.SetSizeWithCurrentAnchors(axis, size);
    }

    protected override void OnEnable() => SetDirty();
    protected override void OnDisable() => SetDirty();

    private void SetDirty()
    {
        // Without a scene object the conditional access yields null, so a setter just stores its
        // value.
        if (SceneObjectOrNull?.Transform is RectTransform rect) LayoutRebuilder.MarkLayoutForRebuild(rect);
    }
}
