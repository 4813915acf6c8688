using Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>The metrics of the font the window draws with, for the interface's text layout. Advances are kept per codepoint.</summary>
public sealed class FontTextMeasurer : ITextMeasurer
{
    /// <summary>Lines are this many font sizes apart.</summary>
    public const float LineHeightFactor = 1.2f;

    private readonly Raylib_cs.Font font;
    private readonly Dictionary<int, float> advances = [];

    public FontTextMeasurer(Raylib_cs.Font font) => this.font = font;

    public unsafe float GetAdvance(int codepoint, float fontSize)
    {
        if (!advances.TryGetValue(codepoint, out var advance))
        {
            var index = RL.GetGlyphIndex(font, codepoint);
            var glyph = font.Glyphs[index];
            advance = (glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width) / font.BaseSize;
            advances[codepoint] = advance;
        }
        return advance * fontSize;
    }

    public float GetLineHeight(float fontSize) => fontSize * LineHeightFactor;
}
