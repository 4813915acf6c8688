namespace Engine.UI;

public enum TextOverflowMode
{
    /// <summary>Lines that do not fit the rectangle are drawn outside it.</summary>
    Overflow,
    /// <summary>Only the lines that fit the rectangle's height are drawn.</summary>
    Truncate,
}
