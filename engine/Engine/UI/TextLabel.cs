/*
 * Turns tagged text into positioned pieces and draws them. The work runs in stages, each started
 * on demand by the next: the text is parsed into runs, runs are measured into elements, elements
 * are broken into lines, and visible lines become pieces that Populate sends to the draw list.
 * ContentChanged raises contentVersion, and each cached stage compares the version it was built
 * from, along with the measurer or size it depends on, before doing its work again. The preferred
 * sizes share the measured elements but break lines into a separate list, so asking for them
 * leaves the drawn layout alone.
 */
using System.Numerics;
using System.Text;
using Engine.Localization;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// A text drawn in its rectangle, with rich-text tags (see <see cref="RichTextParser"/>) when <see cref="RichText"/>
/// is on. The parse is kept until the text changes; the line layout until the text, the size or the metrics change.
/// As a layout element it prefers the width of its longest line and the height of its lines at the current width.
/// </summary>
public class TextLabel : Graphic, ITextTarget, ILayoutElement
{
    [Authored] private string text = string.Empty;
    [Authored] private float fontSize = 32f;
    [Authored] private Alignment alignment = Alignment.UpperLeft;
    [Authored] private bool wordWrap = true;
    [Authored] private TextOverflowMode overflow;
    [Authored] private bool richText = true;
    [Authored] private float lineSpacing = 1f;
    [Authored] private SpriteSheet? spriteSheet;

    /// <summary>
    /// One instance is refilled by each parse, so a caller that keeps the result of Parsed sees its
    /// content change later.
    /// </summary>
    private readonly RichText parsed = new();
    private readonly StringBuilder parseBuffer = new();
    private readonly List<(bool, Color)> colorStack = [];
    private readonly List<(float, bool)> spacingStack = [];
    private bool parseValid;
    private int contentVersion;

    /// <summary>
    /// Grows by doubling and is reused; entries from elementCount on are leftovers and must not be
    /// read.
    /// </summary>
    private Element[] elements = new Element[32];
    private int elementCount;
    /// <summary>
    /// Starts at -1 while contentVersion starts at 0, so the first request builds the elements.
    /// </summary>
    private int elementsVersion = -1;
    private ITextMeasurer? elementsMeasurer;

    private readonly List<Line> lines = [];
    private readonly List<Piece> pieces = [];
    private int layoutVersion = -1;
    private Vector2 layoutSize;
    private ITextMeasurer? layoutMeasurer;

    private float preferredWidth;
    private int preferredWidthVersion = -1;
    private float preferredHeight;
    private int preferredHeightVersion = -1;
    private float preferredHeightWidth;

    private enum ElementKind : byte { Char, Space, NewLine, Sprite }

    private struct Element
    {
        /// <summary>
        /// Run indexes parsed.runs and TextIndex the plain text. Length counts UTF-16 units: 2 for
        /// a surrogate pair, and left at 0 for a sprite.
        /// </summary>
        public ElementKind Kind;
        public int Run;
        public int TextIndex;
        public int Length;
        public float Advance;
    }

    /// <summary>
    /// Start and End index elements, with End exclusive; Width leaves out trailing spaces.
    /// </summary>
    private readonly record struct Line(int Start, int End, float Width);

    private struct Piece
    {
        public bool IsSprite;
        public int Run;
        public int Start;
        public int Length;
        /// <summary>
        /// X and Top are the top-left corner of the em box in the rectangle's local space, where Y
        /// grows upwards. Width is filled in only for sprites.
        /// </summary>
        public float X;
        public float Top;
        public float Width;
    }

    /// <summary>The text with its tags.</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= string.Empty;
            // Assigning the same text again costs no parse or layout, so callers may set it every
            // frame.
            if (string.Equals(text, value, StringComparison.Ordinal)) return;
            text = value;
            ContentChanged();
        }
    }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get => fontSize; set { if (fontSize == value) return; fontSize = MathF.Max(0f, value); ContentChanged(); } }
    public Alignment Alignment { get => alignment; set { if (alignment == value) return; alignment = value; ContentChanged(); } }
    /// <summary>Breaks lines at spaces (or inside words that do not fit) to stay within the rectangle's width.</summary>
    public bool WordWrap { get => wordWrap; set { if (wordWrap == value) return; wordWrap = value; ContentChanged(); } }
    public TextOverflowMode Overflow { get => overflow; set { if (overflow == value) return; overflow = value; ContentChanged(); } }
    /// <summary>Whether tags are interpreted (otherwise shown as typed).</summary>
    public bool RichText { get => richText; set { if (richText == value) return; richText = value; ContentChanged(); } }
    /// <summary>Multiplies the distance between lines.</summary>
    public float LineSpacing { get => lineSpacing; set { if (lineSpacing == value) return; lineSpacing = value; ContentChanged(); } }
    /// <summary>Where inline sprites are looked up (the default sheet when empty).</summary>
    public SpriteSheet? SpriteSheet { get => spriteSheet; set { if (ReferenceEquals(spriteSheet, value)) return; spriteSheet = value; ContentChanged(); } }

    /// <summary>The parsed text (parsed again only after the text changed).</summary>
    public RichText Parsed
    {
        get
        {
            EnsureParsed();
            return parsed;
        }
    }

    /// <summary>Number of lines in the current layout.</summary>
    public int LineCount
    {
        get
        {
            EnsureLayout();
            return lines.Count;
        }
    }

    /// <summary>
    /// Invalidates all stages at once, so a change of alignment or spacing also parses and measures
    /// again. Any new property that affects the layout must call this, or the cached pieces stay as
    /// they are.
    /// </summary>
    private void ContentChanged()
    {
        parseValid = false;
        contentVersion++;
        SetLayoutDirty();
    }

    private static ITextMeasurer Measurer => Loop.Runtime.CurrentOrNull?.UI.TextMeasurer ?? DefaultTextMeasurer.Instance;

    private void EnsureParsed()
    {
        if (parseValid) return;
        parseValid = true;
        if (richText)
        {
            RichTextParser.Parse(text, spriteSheet, parsed, parseBuffer, colorStack, spacingStack);
            // Runs only after a fresh parse, so a missing sprite is reported once per content
            // change and not on every draw.
            for (var i = 0; i < parsed.MissingSprites.Count; i++)
                Log.Warning($"Text of {Name}: no sprite '{parsed.MissingSprites[i]}' in sprite sheet {(spriteSheet ?? SpriteSheet.Default).Name}.");
        }
        else
        {
            parsed.runs.Clear();
            parsed.MissingSprites.Clear();
            parsed.PlainText = text;
            // With tags off the whole text is one run, so the later stages need no special case;
            // empty text gives no runs.
            if (text.Length > 0) parsed.runs.Add(new TextRun(TextRunKind.Text, 0, text.Length, false, Color.White, 0f, false));
        }
    }

    private void EnsureElements(ITextMeasurer measurer)
    {
        EnsureParsed();
        // Advances come from the measurer, so replacing it makes them stale even when the text is
        // the same.
        if (elementsVersion == contentVersion && ReferenceEquals(elementsMeasurer, measurer)) return;
        elementsVersion = contentVersion;
        elementsMeasurer = measurer;
        elementCount = 0;
        var plain = parsed.PlainText;
        var runs = parsed.runs;
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var spacing = run.SpacingUnits(fontSize);
            if (run.Kind == TextRunKind.Sprite)
            {
                // A sprite is as tall as the font size and keeps its proportions: at size 32 a
                // region of 64 by 32 pixels advances 64 units plus spacing.
                Add(new Element { Kind = ElementKind.Sprite, Run = r, TextIndex = run.Start, Advance = fontSize * run.Sprite!.Aspect + spacing });
                continue;
            }
            var end = run.Start + run.Length;
            for (var i = run.Start; i < end; i++)
            {
                var c = plain[i];
                var length = 1;
                int codepoint = c;
                // A surrogate pair is measured as one character, so a line can't break between its
                // halves; a lone half is measured by itself.
                if (char.IsHighSurrogate(c) && i + 1 < end && char.IsLowSurrogate(plain[i + 1]))
                {
                    codepoint = char.ConvertToUtf32(c, plain[i + 1]);
                    length = 2;
                }
                if (c == '\r') continue; // line breaks are '\n'; a carriage return takes no room
                // Only a plain space or a tab offers a place to wrap; other white space, such as a
                // no-break space, counts as a character.
                var kind = c == '\n' ? ElementKind.NewLine : c == ' ' || c == '\t' ? ElementKind.Space : ElementKind.Char;
                var advance = kind == ElementKind.NewLine ? 0f : measurer.GetAdvance(codepoint, fontSize) + spacing;
                Add(new Element { Kind = kind, Run = r, TextIndex = i, Length = length, Advance = advance });
                i += length - 1;
            }
        }
    }

    private void Add(in Element element)
    {
        if (elementCount == elements.Length) Array.Resize(ref elements, elements.Length * 2);
        elements[elementCount++] = element;
    }

    /// <summary>Breaks the elements into lines no wider than <paramref name="maxWidth"/> (no limit when not positive or without wrapping).</summary>
    private void BreakLines(float maxWidth, List<Line> output)
    {
        output.Clear();
        // PreferredWidth passes 0 to turn wrapping off; line feeds still end lines then.
        var wrap = wordWrap && maxWidth > 0f;
        var lineStart = 0;
        var x = 0f;
        var lastBreak = -1;
        for (var i = 0; i < elementCount; i++)
        {
            ref var e = ref elements[i];
            if (e.Kind == ElementKind.NewLine)
            {
                output.Add(new Line(lineStart, i, LineWidth(lineStart, i)));
                lineStart = i + 1;
                x = 0f;
                lastBreak = -1;
                continue;
            }
            // Spaces never start a new line but run past the edge, and the first element of a line
            // stays however wide it is, which prevents empty lines. The small tolerance keeps
            // rounding from wrapping text that fits exactly.
            if (wrap && e.Kind != ElementKind.Space && i > lineStart && x + e.Advance > maxWidth + 1e-3f)
            {
                // The line ends after its last space, or right before this element when a single
                // word fills it. With advances of 10 and a limit of 35, "ab cd" breaks at "c" into
                // "ab " (width 20) and "cd".
                var end = lastBreak >= lineStart ? lastBreak + 1 : i;
                output.Add(new Line(lineStart, end, LineWidth(lineStart, end)));
                lineStart = end;
                x = 0f;
                // The part of the word already passed moves to the new line, so its width has to
                // be counted again.
                for (var k = lineStart; k < i; k++) x += elements[k].Advance;
                lastBreak = -1;
            }
            if (e.Kind == ElementKind.Space) lastBreak = i;
            x += e.Advance;
        }
        // The last line has no line feed to close it. Text ending in a line feed therefore gets an
        // empty last line, and no elements at all still give one line, which callers handle
        // themselves.
        output.Add(new Line(lineStart, elementCount, LineWidth(lineStart, elementCount)));
    }

    /// <summary>Width of the elements without the trailing spaces.</summary>
    private float LineWidth(int start, int end)
    {
        while (end > start && elements[end - 1].Kind is ElementKind.Space or ElementKind.NewLine) end--;
        var w = 0f;
        for (var i = start; i < end; i++) w += elements[i].Advance;
        return w;
    }

    private float LineHeight(ITextMeasurer measurer) => measurer.GetLineHeight(fontSize) * lineSpacing;

    private void EnsureLayout()
    {
        var measurer = Measurer;
        var r = RectTransform.Rect;
        // The rectangle is compared by its full size, since the height affects vertical alignment
        // and truncation as the width affects wrapping.
        if (layoutVersion == contentVersion && layoutSize == r.Size && ReferenceEquals(layoutMeasurer, measurer)) return;
        EnsureElements(measurer);
        layoutVersion = contentVersion;
        layoutSize = r.Size;
        layoutMeasurer = measurer;
        pieces.Clear();
        BreakLines(r.Width, lines);
        if (elementCount == 0) { lines.Clear(); return; }

        var lineHeight = LineHeight(measurer);
        var visible = lines.Count;
        // Truncation keeps only whole lines: a height of 100 with lines of 30 shows 3. The hidden
        // lines stay in the list, so LineCount includes them, but they get no pieces.
        if (overflow == TextOverflowMode.Truncate && lineHeight > 0f)
            visible = Math.Min(visible, (int)MathF.Floor(r.Height / lineHeight + 1e-4f));
        var total = visible * lineHeight;
        // Relies on Alignment being numbered in rows of three: the quotient picks top, middle or
        // bottom, and the remainder left, centre or right. Value 5 gives middle right.
        var vertical = (int)alignment / 3;
        var horizontal = (int)alignment % 3;
        // Top edge of the first line. For two lines of 30 in a height of 100 it lies at the upper
        // edge, 20 below it, or 60 above the lower edge.
        var top = vertical switch
        {
            0 => r.YMax,
            1 => r.YMax - (r.Height - total) * 0.5f,
            _ => r.YMin + total,
        };
        // Centres the em box in its line: a line height of 40 at font size 32 leaves 4 units above
        // and below.
        var emOffset = (lineHeight - fontSize) * 0.5f;
        for (var l = 0; l < visible; l++)
        {
            var line = lines[l];
            // The factor is 0, 0.5 or 1 of the free width, so a line of 120 in a width of 200
            // starts 0, 40 or 80 units in.
            var x = r.XMin + (r.Width - line.Width) * horizontal * 0.5f;
            var emTop = top - l * lineHeight - emOffset;
            var pieceStart = -1;
            for (var i = line.Start; i < line.End; i++)
            {
                ref var e = ref elements[i];
                if (e.Kind == ElementKind.NewLine) continue;
                if (e.Kind == ElementKind.Sprite)
                {
                    // Text after a sprite must start a new piece, because the sprite takes up room
                    // that the earlier piece knows nothing about.
                    pieceStart = -1;
                    var run = parsed.runs[e.Run];
                    pieces.Add(new Piece { IsSprite = true, Run = e.Run, X = x, Top = emTop, Width = fontSize * run.Sprite!.Aspect });
                }
                else if (pieceStart >= 0 && pieces[pieceStart].Run == e.Run && pieces[pieceStart].Start + pieces[pieceStart].Length == e.TextIndex)
                {
                    // Piece is a struct and the list returns a copy, so the changed copy has to be
                    // written back.
                    var p = pieces[pieceStart];
                    p.Length = e.TextIndex + e.Length - p.Start;
                    pieces[pieceStart] = p;
                }
                else
                {
                    pieceStart = pieces.Count;
                    pieces.Add(new Piece { Run = e.Run, Start = e.TextIndex, Length = e.Length, X = x, Top = emTop });
                }
                x += e.Advance;
            }
        }
    }

    // ---- layout element ----
    public void CalculateLayoutInputHorizontal() { }
    /// <summary>
    /// Nothing is prepared here or in the horizontal pass; the preferred sizes are worked out when
    /// they are read.
    /// </summary>
    public void CalculateLayoutInputVertical() { }
    public float MinWidth => 0f;
    public float MinHeight => 0f;
    public float FlexibleWidth => -1f;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;

    /// <summary>The width of the longest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            if (preferredWidthVersion == contentVersion && ReferenceEquals(elementsMeasurer, Measurer)) return preferredWidth;
            EnsureElements(Measurer);
            BreakLines(0f, scratchLines);
            var w = 0f;
            for (var i = 0; i < scratchLines.Count; i++) w = MathF.Max(w, scratchLines[i].Width);
            preferredWidth = w;
            preferredWidthVersion = contentVersion;
            return w;
        }
    }

    /// <summary>The height of the lines at the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            var measurer = Measurer;
            // The height depends on wrapping, so the width must already be set when this is read;
            // a width of 0 counts as unlimited.
            var width = RectTransform.Rect.Width;
            if (preferredHeightVersion == contentVersion && preferredHeightWidth == width && ReferenceEquals(elementsMeasurer, measurer)) return preferredHeight;
            EnsureElements(measurer);
            BreakLines(width, scratchLines);
            // Empty text takes no height, although BreakLines returns one line for it. Truncation
            // is not considered, so this is the height needed to show all lines.
            preferredHeight = elementCount == 0 ? 0f : scratchLines.Count * LineHeight(measurer);
            preferredHeightVersion = contentVersion;
            preferredHeightWidth = width;
            return preferredHeight;
        }
    }

    /// <summary>
    /// Kept apart from lines, which must go on matching the current pieces.
    /// </summary>
    private readonly List<Line> scratchLines = [];

    protected internal override void Populate(UIDrawList list, float alpha)
    {
        if (text.Length == 0 || fontSize <= 0f) return;
        var baseColor = DrawColor(alpha);
        if (baseColor.A <= 0f) return;
        EnsureLayout();
        if (pieces.Count == 0) return;
        var m = RectTransform.LocalToWorldMatrix;
        // Text is sent as a position, size and angle, so these are taken from the transformed X
        // axis: an axis of (0, 2) doubles the font size and turns the text by 90 degrees. Scale
        // along Y alone doesn't reach the text, while sprites follow the full matrix through their
        // corners.
        var axis = new Vector2(m.M11, m.M12);
        var scale = axis.Length();
        var rotation = MathF.Atan2(axis.Y, axis.X) * Mathf.Rad2Deg;
        var plain = parsed.PlainText;
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            var run = parsed.runs[p.Run];
            var color = run.Resolve(baseColor);
            if (p.IsSprite)
            {
                var sprite = run.Sprite!;
                list.BeginMesh(this, sprite.Texture);
                var uv0 = sprite.UvTopLeft;
                var uv1 = sprite.UvBottomRight;
                var bottom = p.Top - fontSize;
                // Local Y grows upwards but texture V grows downwards, so the bottom corners take
                // the larger V.
                var a = list.AddVertex(ToScreen(m, p.X, bottom), new Vector2(uv0.X, uv1.Y), color);
                var b = list.AddVertex(ToScreen(m, p.X, p.Top), uv0, color);
                var c = list.AddVertex(ToScreen(m, p.X + p.Width, p.Top), new Vector2(uv1.X, uv0.Y), color);
                var d = list.AddVertex(ToScreen(m, p.X + p.Width, bottom), uv1, color);
                list.AddQuad(a, b, c, d);
                list.EndMesh();
                continue;
            }
            // Spacing is scaled like the font size, so the drawn characters keep to the advances
            // used in the layout.
            list.AddText(this, plain, p.Start, p.Length, ToScreen(m, p.X, p.Top), fontSize * scale, run.SpacingUnits(fontSize) * scale, rotation, color);
        }
    }

    /// <summary>The text runs as laid out (local positions of each piece's em box top-left), for tests and tools.</summary>
    public int GetLayoutPieces(List<(string Text, Vector2 TopLeft, bool IsSprite)> output)
    {
        // Replaces the list's contents. Sprites are reported by name, and lines hidden by
        // truncation are absent.
        output.Clear();
        EnsureLayout();
        var plain = parsed.PlainText;
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            output.Add(p.IsSprite
                ? (parsed.runs[p.Run].Sprite!.Name, new Vector2(p.X, p.Top), true)
                : (plain.Substring(p.Start, p.Length), new Vector2(p.X, p.Top), false));
        }
        return output.Count;
    }
}
