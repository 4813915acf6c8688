using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Overrides the sizes an element reports to layout groups (−1 leaves a size to the other elements), or keeps the
/// element out of the layout (<see cref="IgnoreLayout"/>). Its default priority 1 beats graphics and groups (0).
/// </summary>
public class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    [Authored] private bool ignoreLayout;
    [Authored] private float minWidth = -1f;
    [Authored] private float minHeight = -1f;
    [Authored] private float preferredWidth = -1f;
    [Authored] private float preferredHeight = -1f;
    [Authored] private float flexibleWidth = -1f;
    [Authored] private float flexibleHeight = -1f;
    [Authored] private int layoutPriority = 1;

    public bool IgnoreLayout { get => ignoreLayout; set => Set(ref ignoreLayout, value); }
    public float MinWidth { get => minWidth; set => Set(ref minWidth, value); }
    public float MinHeight { get => minHeight; set => Set(ref minHeight, value); }
    public float PreferredWidth { get => preferredWidth; set => Set(ref preferredWidth, value); }
    public float PreferredHeight { get => preferredHeight; set => Set(ref preferredHeight, value); }
    public float FlexibleWidth { get => flexibleWidth; set => Set(ref flexibleWidth, value); }
    public float FlexibleHeight { get => flexibleHeight; set => Set(ref flexibleHeight, value); }
    public int LayoutPriority { get => layoutPriority; set { if (layoutPriority == value) return; layoutPriority = value; SetDirty(); } }

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }

    protected override void OnEnable() => SetDirty();
    protected override void OnDisable() => SetDirty();

    private void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        SetDirty();
    }

    /// <summary>Marks the layout around this element for a rebuild.</summary>
    protected void SetDirty()
    {
        if (SceneObjectOrNull?.Transform is RectTransform rect) LayoutRebuilder.MarkLayoutForRebuild(rect);
    }
}
