/*
 * Turns tagged text into plain characters plus runs that index into them. A single left-to-right
 * scan copies characters and offers each bracketed piece to the tag handler, which either applies
 * it or rejects it so that its opening bracket is copied as text. The current style lives in local
 * variables passed by reference. Whenever a tag is accepted, the pending characters are first
 * flushed into a run with the old style, and only then does the style change. Colour and spacing
 * tags save the previous style on their own stacks, which the closing tags pop.
 */
using System.Globalization;
using System.Text;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// Parses the rich-text tags of labels: <c>&lt;sprite name=X&gt;</c> and <c>&lt;sprite tint=1 name=X&gt;</c> (an
/// inline sprite, tinted with the text colour when tint=1), <c>&lt;color=#RRGGBB[AA]&gt;</c> … <c>&lt;/color&gt;</c>
/// (also a few colour names), <c>&lt;alpha=#AA&gt;</c>, <c>&lt;cspace=N[em|px]&gt;</c> … <c>&lt;/cspace&gt;</c>.
/// Anything else between angle brackets, and tags with bad values, are shown as text. Names ignore case and values
/// may be quoted.
/// </summary>
public static class RichTextParser
{
    public static RichText Parse(string? text, SpriteSheet? sheet = null)
    {
        var result = new RichText();
        // Allocates new buffers on every call; the internal overload lets a caller that parses
        // repeatedly keep its own.
        Parse(text, sheet, result, new StringBuilder(), new List<(bool, Color)>(), new List<(float, bool)>());
        return result;
    }

    /// <summary>Parses into <paramref name="result"/>, reusing the given work buffers.</summary>
    internal static void Parse(string? text, SpriteSheet? sheet, RichText result, StringBuilder plain, List<(bool Overrides, Color Color)> colors, List<(float Value, bool Em)> spacings)
    {
        // The result and the buffers may hold a previous parse, so everything is emptied first.
        // The run list is cleared in place, so a run list taken from the result earlier changes
        // with it.
        result.runs.Clear();
        result.MissingSprites.Clear();
        plain.Clear();
        colors.Clear();
        spacings.Clear();
        sheet ??= SpriteSheet.Default;
        text ??= string.Empty;
        var overrides = false;
        var color = Color.White;
        var spacing = 0f;
        var em = false;
        // Index in the plain text of the first character that no run covers yet.
        var runStart = 0;

        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch == '<')
            {
                // Without a closing bracket the search gives -1 and the character is plain text.
                // In "a < b <color=red>" the first candidate is " b <color=red"; it is rejected,
                // only its "<" is copied, and the scan goes on to find the real tag.
                var close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (TryApplyTag(tag, sheet, result, ref overrides, ref color, ref spacing, ref em, colors, spacings, plain, ref runStart))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            plain.Append(ch);
            i++;
        }
        // The characters after the last accepted tag have no later tag to flush them.
        Flush(result, plain, ref runStart, overrides, color, spacing, em);
        result.PlainText = plain.ToString();
    }

    /// <summary>Ends the text run since <paramref name="runStart"/> with the style it had (before a tag changes it).</summary>
    private static void Flush(RichText result, StringBuilder plain, ref int runStart, bool overrides, Color color, float spacing, bool em)
    {
        // Adjacent tags leave nothing between them, and no empty run is added for that.
        if (plain.Length > runStart)
            result.runs.Add(new TextRun(TextRunKind.Text, runStart, plain.Length - runStart, overrides, color, spacing, em));
        runStart = plain.Length;
    }

    /// <summary>
    /// Every rejection returns before the first flush or style change, so a refused tag leaves no
    /// trace and can be shown literally. Keep that order when adding a tag: validate, flush, then
    /// change the style.
    /// </summary>
    private static bool TryApplyTag(ReadOnlySpan<char> tag, SpriteSheet sheet, RichText result, ref bool overrides, ref Color color,
        ref float spacing, ref bool em, List<(bool Overrides, Color Color)> colors, List<(float Value, bool Em)> spacings, StringBuilder plain, ref int runStart)
    {
        tag = tag.Trim();
        if (tag.IsEmpty) return false;
        if (tag[0] == '/')
        {
            var name = tag[1..].Trim();
            if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
            {
                Flush(result, plain, ref runStart, overrides, color, spacing, em);
                // The popped entry is the whole colour from before the opening tag, so an alpha
                // set inside the pair is undone too. A closing tag with nothing to pop is still
                // consumed; it resets red, green and blue to 1 but keeps the current alpha.
                if (colors.Count > 0)
                {
                    (overrides, color) = colors[^1];
                    colors.RemoveAt(colors.Count - 1);
                }
                else
                {
                    overrides = false;
                    color = color with { R = 1f, G = 1f, B = 1f };
                }
                return true;
            }
            if (name.Equals("cspace", StringComparison.OrdinalIgnoreCase))
            {
                Flush(result, plain, ref runStart, overrides, color, spacing, em);
                if (spacings.Count > 0)
                {
                    (spacing, em) = spacings[^1];
                    spacings.RemoveAt(spacings.Count - 1);
                }
                else { spacing = 0f; em = false; }
                return true;
            }
            return false;
        }

        SplitName(tag, out var tagName, out var rest);
        // Sprite is handled before the "=" check because attributes, not a single value, follow
        // its name.
        if (tagName.Equals("sprite", StringComparison.OrdinalIgnoreCase)) return TrySprite(rest, sheet, result, overrides, color, spacing, em, plain, ref runStart);
        if (!rest.StartsWith('=')) return false;
        var value = Unquote(rest[1..].Trim());
        if (tagName.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryParseColor(value, out var parsed)) return false;
            Flush(result, plain, ref runStart, overrides, color, spacing, em);
            colors.Add((overrides, color));
            overrides = true;
            color = parsed;
            return true;
        }
        if (tagName.Equals("alpha", StringComparison.OrdinalIgnoreCase))
        {
            // Exactly "#" and two hex digits are accepted: "#80" is 128, giving an alpha of about
            // 0.5. The colour is not pushed and the override flag is not touched, so the alpha
            // lasts until another colour tag, opening or closing, replaces it.
            if (value.Length != 3 || value[0] != '#' || !byte.TryParse(value[1..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var a)) return false;
            Flush(result, plain, ref runStart, overrides, color, spacing, em);
            color = color with { A = a / 255f };
            return true;
        }
        if (tagName.Equals("cspace", StringComparison.OrdinalIgnoreCase))
        {
            var isEm = false;
            // The unit is cut off before parsing: "0.5em" gives 0.5 with the em flag, while "4px"
            // and "4" both give 4 without it. A unit with no number leaves an empty value, which
            // fails to parse and rejects the tag. The invariant culture keeps "." as the decimal
            // separator on every machine.
            if (value.EndsWith("em", StringComparison.OrdinalIgnoreCase)) { isEm = true; value = value[..^2]; }
            else if (value.EndsWith("px", StringComparison.OrdinalIgnoreCase)) value = value[..^2];
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var amount)) return false;
            Flush(result, plain, ref runStart, overrides, color, spacing, em);
            spacings.Add((spacing, em));
            spacing = amount;
            em = isEm;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Reads key=value pairs in any order until nothing is left; an unknown key, a missing "=" or
    /// an absent name rejects the whole tag.
    /// </summary>
    private static bool TrySprite(ReadOnlySpan<char> attributes, SpriteSheet sheet, RichText result, bool overrides, Color color, float spacing, bool em, StringBuilder plain, ref int runStart)
    {
        ReadOnlySpan<char> name = default;
        var hasName = false;
        var tint = false;
        var rest = attributes.Trim();
        while (!rest.IsEmpty)
        {
            SplitName(rest, out var key, out var after);
            if (key.IsEmpty || !after.StartsWith('=')) return false;
            after = after[1..].TrimStart();
            ReadOnlySpan<char> value;
            if (!after.IsEmpty && after[0] == '"')
            {
                var end = after[1..].IndexOf('"');
                if (end < 0) return false;
                value = after.Slice(1, end);
                // The quote was searched from index 1, so the closing one sits at end + 1 and the
                // remainder starts at end + 2. For "big coin" in quotes, end is 8 and the rest
                // begins at 10. Quotes are what allow spaces in a value.
                after = after[(end + 2)..];
            }
            else
            {
                var end = after.IndexOfAny(' ', '\t');
                value = end < 0 ? after : after[..end];
                after = end < 0 ? default : after[end..];
            }
            if (key.Equals("name", StringComparison.OrdinalIgnoreCase)) { name = value; hasName = true; }
            else if (key.Equals("tint", StringComparison.OrdinalIgnoreCase))
            {
                if (value.SequenceEqual("1")) tint = true;
                else if (!value.SequenceEqual("0")) return false;
            }
            else return false;
            rest = after.Trim();
        }
        if (!hasName || name.IsEmpty) return false;
        Flush(result, plain, ref runStart, overrides, color, spacing, em);
        // A sprite run has length 0 and only marks a position: "ab", a sprite, then "c" gives runs
        // (0, 2), (2, 0) and (2, 1). An unknown name is recorded and the tag is still consumed, so
        // it does not appear as text.
        if (sheet.TryGet(name, out var sprite))
            result.runs.Add(new TextRun(TextRunKind.Sprite, plain.Length, 0, overrides, color, spacing, em, sprite, tint));
        else result.MissingSprites.Add(name.ToString());
        return true;
    }

    /// <summary>
    /// The name ends at the first character that is not a letter, digit, "-" or "_", and may be
    /// empty. The "=" stays at the front of the rest, and trimming before it lets "color = red"
    /// work.
    /// </summary>
    private static void SplitName(ReadOnlySpan<char> tag, out ReadOnlySpan<char> name, out ReadOnlySpan<char> rest)
    {
        var end = 0;
        while (end < tag.Length && (char.IsLetterOrDigit(tag[end]) || tag[end] == '-' || tag[end] == '_')) end++;
        name = tag[..end];
        rest = tag[end..].TrimStart();
    }

    /// <summary>
    /// Strips quotes only as a pair; the length check keeps a lone quote from matching as both
    /// ends.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && value[0] == '"' && value[^1] == '"' ? value[1..^1] : value;

    private static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.Length > 0 && value[0] == '#') return Color.TryParseHex(value, out color);
        color = value switch
        {
            _ when value.Equals("white", StringComparison.OrdinalIgnoreCase) => Color.White,
            _ when value.Equals("black", StringComparison.OrdinalIgnoreCase) => Color.Black,
            _ when value.Equals("red", StringComparison.OrdinalIgnoreCase) => Color.Red,
            _ when value.Equals("green", StringComparison.OrdinalIgnoreCase) => Color.Green,
            _ when value.Equals("blue", StringComparison.OrdinalIgnoreCase) => Color.Blue,
            _ when value.Equals("yellow", StringComparison.OrdinalIgnoreCase) => Color.Yellow,
            _ when value.Equals("orange", StringComparison.OrdinalIgnoreCase) => new Color(1f, 0.5f, 0f),
            _ when value.Equals("purple", StringComparison.OrdinalIgnoreCase) => new Color(0.63f, 0.13f, 0.94f),
            _ => default,
        };
        // The default colour doubles as "name not found", so a named colour whose components are
        // all zero would be rejected. Hex values returned earlier and are not subject to this.
        return color != default;
    }
}
