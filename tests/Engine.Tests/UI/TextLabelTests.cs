using System.Numerics;
using Engine.Logging;
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class TextLabelTests : IDisposable
{
    private readonly UITestScene scene = new();
    private readonly RectTransform canvas;

    public TextLabelTests() => canvas = scene.Canvas().RectTransform;

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Anchors, position and pivot are all zero, so the rectangle's lower-left corner is the local
    /// origin and piece positions can be read as distances from it.
    /// </summary>
    private TextLabel Label(string text, Vector2 size, Alignment alignment = Alignment.UpperLeft)
    {
        var rect = UITestScene.Rect("Label", canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero, size, Vector2.Zero);
        var label = UITestScene.Add<TextLabel>(rect);
        label.FontSize = 10f; // 5 per character, 12 per line
        label.Alignment = alignment;
        label.Text = text;
        return label;
    }

    private static List<(string Text, Vector2 TopLeft, bool IsSprite)> Pieces(TextLabel label)
    {
        var list = new List<(string, Vector2, bool)>();
        label.GetLayoutPieces(list);
        return list;
    }

    [Fact]
    public void Words_wrap_at_spaces_and_long_words_break_inside()
    {
        var label = Label("aaaa bbbb cccccccccccc", new Vector2(50, 100));
        var pieces = Pieces(label);
        // lines start 1 below the line top (em box centred in the 12 high line)
        Assert.Equal(["aaaa bbbb ", "cccccccccc", "cc"], pieces.ConvertAll(p => p.Text));
        // The first em box starts at 100 - (12 - 10) / 2 = 99, and each further line is 12 lower.
        Assert.Equal(new Vector2(0, 99), pieces[0].TopLeft);
        Assert.Equal(new Vector2(0, 87), pieces[1].TopLeft);
        Assert.Equal(new Vector2(0, 75), pieces[2].TopLeft);
        Assert.Equal(3, label.LineCount);
    }

    [Theory]
    [InlineData(Alignment.UpperLeft, 0, 99)]
    [InlineData(Alignment.MiddleCenter, 40, 61)]
    [InlineData(Alignment.LowerRight, 80, 23)]
    public void Alignment_places_lines_in_the_rectangle(Alignment alignment, float x, float top)
    {
        // top: the first line's em box top (two lines of 12 in a 100 high rectangle)
        var label = Label("ab\nabcd", new Vector2(100, 100), alignment);
        var pieces = Pieces(label);
        Assert.Equal(2, pieces.Count);
        // the second line is 20 wide, the first 10
        Assert.Equal(x, pieces[1].TopLeft.X, 3);
        Assert.Equal(top - 12, pieces[1].TopLeft.Y, 3);
        // Each line is aligned on its own, so the shorter first line is shifted by half of the 10
        // difference when centred and by all of it when right-aligned.
        Assert.Equal(x + (alignment == Alignment.UpperLeft ? 0 : alignment == Alignment.MiddleCenter ? 5 : 10), pieces[0].TopLeft.X, 3);
    }

    [Fact]
    public void Inline_sprites_take_a_square_of_the_font_size_and_split_the_runs()
    {
        var label = Label("<sprite name=coins>\u00a012 <color=#FF0000>x</color>", new Vector2(200, 20));
        var pieces = Pieces(label);
        Assert.Equal([("coins", true), ("\u00a012 ", false), ("x", false)], pieces.ConvertAll(p => (p.Text, p.IsSprite)));
        // The sprite takes 10, the four characters after it, counting the no-break space, take 20,
        // and the last letter ends at 35.
        Assert.Equal(10, pieces[1].TopLeft.X, 3);
        Assert.Equal(30, pieces[2].TopLeft.X, 3);
        Assert.Equal(35, label.PreferredWidth, 3);
    }

    [Fact]
    public void Truncate_drops_lines_that_do_not_fit()
    {
        var label = Label("a\r\nb\nc", new Vector2(100, 30));
        // Three lines need 36 of the 30 available, yet by default all are kept; truncating leaves
        // the two that fit in 24. The \r\n pair counts as one break.
        Assert.Equal(3, Pieces(label).Count);
        label.Overflow = TextOverflowMode.Truncate;
        Assert.Equal(["a", "b"], Pieces(label).ConvertAll(p => p.Text));
        // a carriage return inside a line is left out of the drawn runs
        label.Text = "x\ry";
        Assert.Equal(["x", "y"], Pieces(label).ConvertAll(p => p.Text));
        // The carriage return splits the run but has no width, so y follows directly after the 5
        // of x.
        Assert.Equal(5f, Pieces(label)[1].TopLeft.X);
    }

    [Fact]
    public void Parse_is_kept_until_the_text_changes_and_a_missing_sprite_is_logged_once()
    {
        // The sink has to exist before the label is first parsed, since the missing sprite is
        // reported only once.
        using var log = new CapturingLogSink();
        var label = Label("<sprite name=nope>x", new Vector2(100, 20));
        var first = label.Parsed.PlainText;
        scene.Host.Step(3);
        // Comparing the instance, not the characters, shows that the steps reused the earlier
        // parse.
        Assert.Same(first, label.Parsed.PlainText);
        Assert.Single(log.Messages, m => m.Contains("no sprite 'nope'"));
        label.Text = "y";
        Assert.Equal("y", label.Parsed.PlainText);
    }

    [Fact]
    public void Draw_list_holds_text_runs_in_screen_pixels_with_their_colours()
    {
        var label = Label("ab<color=#00FF00>cd</color>", new Vector2(100, 20));
        label.RectTransform.AnchoredPosition = new Vector2(100, 200);
        label.RectTransform.LocalScale = new Vector3(2, 2, 1);
        label.Color = new Color(1, 1, 1, 0.5f);
        scene.Host.Step();
        var texts = new List<UIDrawCommand>();
        foreach (var c in scene.UI.DrawList.Commands) if (c.Kind == UIDrawCommandKind.Text) texts.Add(c);
        Assert.Equal(2, texts.Count);
        Assert.Equal("ab", texts[0].Text!.Substring(texts[0].TextStart, texts[0].TextLength));
        // The command carries the size in pixels, 10 × the scale of 2. The second run likewise
        // starts 2 × 5 × 2 = 20 further right, at 120.
        Assert.Equal(20f, texts[0].FontSize);
        // the em box's top-left: local (0, 19) scaled by 2 from the pivot at (100, 200)
        Assert.Equal(new Vector2(100, 238), texts[0].Position);
        Assert.Equal(new Vector2(120, 238), texts[1].Position);
        Assert.Equal(new Color(0, 1, 0, 0.5f), texts[1].Color);
        // Both commands refer to the same string and differ in start and length, so drawing needs
        // no substring per run.
        Assert.Same(texts[0].Text, texts[1].Text);
    }

    [Fact]
    public void Changing_the_metrics_lays_texts_and_their_groups_out_again()
    {
        var panel = UITestScene.Rect("Panel", canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), Vector2.Zero);
        var group = UITestScene.Add<HorizontalLayoutGroup>(panel);
        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = false;
        UITestScene.Add<ContentSizeFitter>(panel).HorizontalFit = FitMode.PreferredSize;
        var labelRect = UITestScene.Rect("Label", panel, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var label = UITestScene.Add<TextLabel>(labelRect);
        label.FontSize = 10;
        label.Text = "abcd";
        scene.Host.Step();
        Assert.Equal(20, panel.Rect.Width, 3);
        // Neither text nor sizes are touched here, so the swap itself must invalidate the label,
        // its group and the fitter. Four characters go from 5 to 10 each, and the panel from 20 to
        // 40.
        scene.UI.TextMeasurer = new WideMeasurer();
        scene.Host.Step();
        Assert.Equal(40, panel.Rect.Width, 3);
    }

    /// <summary>
    /// Makes each character as wide as the font size, twice the usual advance in these tests, so
    /// that a stale layout shows up clearly.
    /// </summary>
    private sealed class WideMeasurer : ITextMeasurer
    {
        public float GetAdvance(int codepoint, float fontSize) => fontSize;
        public float GetLineHeight(float fontSize) => fontSize;
    }
}
