namespace Engine.UI;

/// <summary>
/// Reports the sizes a layout group or a content size fitter gives an element. Negative values mean "not set".
/// Among several elements on one object the highest <see cref="LayoutPriority"/> with a set value wins (ties: the larger).
/// </summary>
public interface ILayoutElement
{
    /// <summary>Called bottom-up before the widths are read.</summary>
    void CalculateLayoutInputHorizontal();
    /// <summary>Called bottom-up before the heights are read (after the widths were applied).</summary>
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
}
