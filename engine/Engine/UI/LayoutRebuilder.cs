using Engine.Loop;

namespace Engine.UI;

/// <summary>
/// Schedules layout rebuilds. Marking a rectangle finds the root of its layout (the top-most rectangle above it that
/// is still driven by a layout group); dirty roots are rebuilt once at the frame's layout moment: sizes are computed
/// bottom-up and applied top-down, widths first, then heights.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Asks the layout that <paramref name="rect"/> takes part in to be rebuilt at the next layout moment.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Runtime.CurrentOrNull?.UI.Layout.Mark(rect);
    }

    /// <summary>Rebuilds the layout under <paramref name="rect"/> at once.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var ui = Runtime.CurrentOrNull?.UI;
        if (ui != null) ui.Layout.Rebuild(rect);
        else LayoutScheduler.RebuildTree(rect);
    }
}
