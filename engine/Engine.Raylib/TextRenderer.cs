using System.Numerics;
using Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws text with a TrueType font found on the system (ASCII, Latin-1, Latin Extended-A, Greek, Cyrillic and
/// common symbols), or raylib's built-in font when none loads. Texts are drawn from cached UTF-8 bytes, so a
/// repeated text costs no allocation.
/// </summary>
public sealed class TextRenderer : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; drawing scales from it.</summary>
    public const int AtlasSize = 48;

    private readonly Utf8TextCache cache = new();
    private Font font;
    private bool ownsFont;

    /// <summary>The font file in use, or null for the built-in font.</summary>
    public string? FontPath { get; private set; }

    public Font Font => font;

    /// <summary>The codepoints put in the atlas.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        void Range(int from, int to) { for (var c = from; c <= to; c++) list.Add(c); }
        Range(0x20, 0x7E);      // ASCII
        Range(0xA0, 0xFF);      // Latin-1
        Range(0x100, 0x17F);    // Latin Extended-A
        Range(0x391, 0x3C9);    // Greek
        Range(0x400, 0x45F);    // Cyrillic
        Range(0x2010, 0x2027);  // dashes, quotes, bullet, ellipsis
        Range(0x2030, 0x203A);  // per mille, primes, angle quotes
        Range(0x20AC, 0x20AC);  // euro
        Range(0x2122, 0x2122);  // trade mark
        Range(0x2190, 0x2195);  // arrows
        Range(0x2212, 0x2212);  // minus
        Range(0x221E, 0x221E);  // infinity
        Range(0x25A0, 0x25CF);  // squares, triangles, circles
        Range(0x2600, 0x2606);  // sun, cloud, stars
        Range(0x2610, 0x2612);  // ballot boxes
        Range(0x2660, 0x2667);  // card suits, hearts
        Range(0x26A0, 0x26A1);  // warning, lightning
        Range(0x2713, 0x2718);  // check marks and crosses
        return [.. list];
    }

    /// <summary>Loads the system font (after the window is open); falls back to the built-in font with a warning.</summary>
    public unsafe void Load()
    {
        var path = FontLocator.Find();
        if (path != null)
        {
            var codepoints = Codepoints();
            var pathBytes = cache.Get(path);
            Font loaded;
            fixed (byte* p = pathBytes)
            fixed (int* cp = codepoints)
                loaded = RL.LoadFontEx((sbyte*)p, AtlasSize, cp, codepoints.Length);
            if (RL.IsFontValid(loaded) && loaded.Texture.Id != RL.GetFontDefault().Texture.Id)
            {
                font = loaded;
                ownsFont = true;
                FontPath = path;
                RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                Log.Info($"Text font: {path} ({font.GlyphCount} glyphs)");
                return;
            }
            Log.Warning($"The font {path} could not be loaded; texts use the built-in font.");
        }
        else Log.Warning("No TrueType font found on the system (install fonts-dejavu-core); texts use the built-in font.");
        font = RL.GetFontDefault();
        ownsFont = false;
        FontPath = null;
    }

    /// <summary>Draws a text with its top-left corner at a window position (raylib coordinates, y down).</summary>
    public unsafe void Draw(string text, Vector2 windowTopLeft, float size, float spacing, Raylib_cs.Color color)
    {
        if (string.IsNullOrEmpty(text)) return;
        fixed (byte* p = cache.Get(text)) RL.DrawTextEx(font, (sbyte*)p, windowTopLeft, size, spacing, color);
    }

    /// <summary>Draws one codepoint with its top-left corner at a window position.</summary>
    public void DrawCodepoint(int codepoint, Vector2 windowTopLeft, float size, Raylib_cs.Color color) =>
        RL.DrawTextCodepoint(font, codepoint, windowTopLeft, size, color);

    /// <summary>Width and height of a text at a size.</summary>
    public unsafe Vector2 Measure(string text, float size, float spacing)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, size);
        fixed (byte* p = cache.Get(text)) return RL.MeasureTextEx(font, (sbyte*)p, size, spacing);
    }

    public void Dispose()
    {
        if (ownsFont) RL.UnloadFont(font);
        ownsFont = false;
    }
}
