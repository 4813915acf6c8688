namespace Engine.UI;

/// <summary>Deterministic metrics for headless runs: every character advances half the font size, lines are 1.2 font sizes apart.</summary>
public sealed class DefaultTextMeasurer : ITextMeasurer
{
    public static readonly DefaultTextMeasurer Instance = new();

    public float GetAdvance(int codepoint, float fontSize) => 0.5f * fontSize;

    public float GetLineHeight(float fontSize) => 1.2f * fontSize;
}
