namespace Engine.UI;

/// <summary>Sets sizes and positions of rectangles during a layout rebuild (top-down: widths, then heights).</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}
