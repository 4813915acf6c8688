namespace Engine.UI;

public enum FitMode
{
    /// <summary>The size along this axis is left alone.</summary>
    Unconstrained,
    /// <summary>The size becomes the layout minimum.</summary>
    MinSize,
    /// <summary>The size becomes the layout preferred size.</summary>
    PreferredSize,
}
