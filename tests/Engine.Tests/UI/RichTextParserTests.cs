/*
 * Checks how marked-up text is split into plain text and runs, how a run's colour and spacing are
 * resolved against a label, and which icons the default sprite sheet offers. Text runs carry no
 * string of their own but a start and length into the shared plain text, while sprite runs hold a
 * sprite and add no characters. Describe flattens both kinds into short strings, so that a whole
 * parse can be compared as one array.
 */
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RichTextParserTests
{
    /// <summary>Runs written compactly: "T:text" for text runs, "S:name" for sprites, "S*:name" for tinted sprites.</summary>
    private static string[] Describe(RichText parsed)
    {
        var result = new string[parsed.Runs.Count];
        for (var i = 0; i < parsed.Runs.Count; i++)
        {
            var run = parsed.Runs[i];
            result[i] = run.Kind == TextRunKind.Sprite
                ? (run.Tinted ? "S*:" : "S:") + run.Sprite!.Name
                : "T:" + parsed.PlainText.Substring(run.Start, run.Length);
        }
        return result;
    }

    /// <summary>
    /// A tag that is unknown or malformed stays in the text as a whole, as with a two-digit colour,
    /// a sprite without a name or an extra attribute. A closing tag with nothing open is dropped,
    /// and no empty run appears between adjacent tags.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain", new[] { "T:plain" })]
    [InlineData("<sprite name=coins> 25", " 25", new[] { "S:coins", "T: 25" })]
    [InlineData("<sprite tint=1 name=gems>x", "x", new[] { "S*:gems", "T:x" })]
    [InlineData("<sprite name=\"time\"> 5", " 5", new[] { "S:time", "T: 5" })]
    [InlineData("a<color=#FF0000>b</color>c", "abc", new[] { "T:a", "T:b", "T:c" })]
    [InlineData("<b>bold</b>", "<b>bold</b>", new[] { "T:<b>bold</b>" })]
    [InlineData("1 < 2 > 0", "1 < 2 > 0", new[] { "T:1 < 2 > 0" })]
    [InlineData("<color=#12>x", "<color=#12>x", new[] { "T:<color=#12>x" })]
    [InlineData("<sprite>x", "<sprite>x", new[] { "T:<sprite>x" })]
    [InlineData("<sprite name=coins size=2>", "<sprite name=coins size=2>", new[] { "T:<sprite name=coins size=2>" })]
    [InlineData("open <", "open <", new[] { "T:open <" })]
    [InlineData("60<1% 58<3%\n</color><color=#00FF00>59", "60<1% 58<3%\n59", new[] { "T:60<1% 58<3%\n", "T:59" })]
    [InlineData("</color>x", "x", new[] { "T:x" })]
    [InlineData("<cspace=0.1em>w</cspace>", "w", new[] { "T:w" })]
    [InlineData("<alpha=#44>a<alpha=#FF>b", "ab", new[] { "T:a", "T:b" })]
    public void Tags_become_runs_and_unknown_tags_stay_text(string text, string plain, string[] runs)
    {
        var parsed = RichTextParser.Parse(text);
        Assert.Equal(plain, parsed.PlainText);
        Assert.Equal(runs, Describe(parsed));
    }

    [Fact]
    public void Colours_nest_alpha_is_relative_and_spacing_is_kept_per_run()
    {
        // Each letter from a to i becomes one run, so the run index below is the letter's place.
        // Every opening and closing tag thus has a run right after it that shows the state it
        // left.
        var parsed = RichTextParser.Parse("<alpha=#80>a<color=#00FF00>b<color=#0000FF40>c</color>d</color>e<cspace=2>f<cspace=0.5em>g</cspace>h</cspace>i");
        var label = new Color(1f, 0.5f, 0.5f, 0.5f);
        var runs = parsed.Runs;
        Assert.Equal("abcdefghi", parsed.PlainText);
        Assert.Equal(9, runs.Count);
        // A tag's alpha multiplies the label's: 128/255 of 0.5 is about 0.251.
        AssertColor(new Color(1f, 0.5f, 0.5f, 0.5f * 128 / 255f), runs[0].Resolve(label));
        // A colour tag replaces the label's red, green and blue; multiplying them would give a
        // green of 0.5. Without alpha digits it also resets the relative alpha to full, so the
        // earlier #80 does not carry into this run.
        AssertColor(new Color(0f, 1f, 0f, 0.5f), runs[1].Resolve(label));
        AssertColor(new Color(0f, 0f, 1f, 0.5f * 64 / 255f), runs[2].Resolve(label));
        AssertColor(new Color(0f, 1f, 0f, 0.5f), runs[3].Resolve(label));
        // closing the outer colour brings back the label's colour with the earlier relative alpha
        AssertColor(new Color(1f, 0.5f, 0.5f, 0.5f * 128 / 255f), runs[4].Resolve(label));
        Assert.Equal(2f, runs[5].SpacingUnits(20f));
        // An em value scales with the font size, 0.5 × 20 = 10, whereas the plain 2 before it
        // ignores the size. Closing the inner tag brings the 2 back, and closing the outer one
        // gives zero.
        Assert.Equal(10f, runs[6].SpacingUnits(20f));
        Assert.Equal(2f, runs[7].SpacingUnits(20f));
        Assert.Equal(0f, runs[8].SpacingUnits(20f));
    }

    [Fact]
    public void Sprites_keep_their_colours_unless_tinted_and_unknown_names_are_reported()
    {
        var parsed = RichTextParser.Parse("<color=#FF0000><sprite name=coins><sprite tint=1 name=coins><sprite name=nothing></color>");
        var label = new Color(1f, 1f, 1f, 0.5f);
        // The untinted sprite ignores the surrounding red but still fades with the label's alpha;
        // the tinted one takes both. The unknown name produces no run, which is why two are left
        // of three tags.
        AssertColor(new Color(1f, 1f, 1f, 0.5f), parsed.Runs[0].Resolve(label));
        AssertColor(new Color(1f, 0f, 0f, 0.5f), parsed.Runs[1].Resolve(label));
        Assert.Equal(2, parsed.Runs.Count);
        Assert.Equal(["nothing"], parsed.MissingSprites);
    }

    [Theory]
    [InlineData("coins")]
    [InlineData("garbage")]
    [InlineData("experience")]
    [InlineData("gems")]
    [InlineData("wealth-free")]
    [InlineData("TIME")]
    public void Default_sheet_has_the_inline_icons_drawn_in_code(string name)
    {
        var sprite = SpriteSheet.Default.Get(name);
        Assert.NotNull(sprite);
        var texture = sprite.Texture;
        var opaque = 0;
        // Counts pixels of the sprite's region that are more than half opaque. Pixels are four
        // bytes each, row by row over the full texture width, with alpha as the fourth. A 60×60
        // region would need between 600 and 3420 of them.
        for (var y = (int)sprite.Region.Y; y < sprite.Region.YMax; y++)
            for (var x = (int)sprite.Region.X; x < sprite.Region.XMax; x++)
                if (texture.Pixels[(y * texture.Width + x) * 4 + 3] > 128) opaque++;
        // every icon covers a good part of its cell, and none is a plain square
        Assert.InRange(opaque, sprite.Region.Width * sprite.Region.Height / 6, sprite.Region.Width * sprite.Region.Height * 0.95f);
    }

    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
        Assert.Equal(expected.A, actual.A, 3);
    }
}
