namespace Engine.UI;

/// <summary>
/// Font metrics for text layout. The window backend supplies the metrics of the font it draws with; headless runs use
/// <see cref="DefaultTextMeasurer"/>. Sizes are in the same units as the font size.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>How far the pen moves after drawing <paramref name="codepoint"/> at <paramref name="fontSize"/>.</summary>
    float GetAdvance(int codepoint, float fontSize);

    /// <summary>The distance between the tops of two lines at <paramref name="fontSize"/>.</summary>
    float GetLineHeight(float fontSize);
}
