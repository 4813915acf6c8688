using System.Globalization;

namespace Core.Utility;

/// <summary>Text helpers.</summary>
public static class StringUtility
{
    /// <summary>
    /// Lazily yields the parts between separator characters. The part after the last separator is always yielded,
    /// also when empty, unless empty parts are removed, in which case every empty part is skipped.
    /// </summary>
    public static IEnumerable<string> Split(string text, Func<char, bool> isSeparator, StringSplitOptions options = StringSplitOptions.None)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(isSeparator);
        return Iterate(text, isSeparator, (options & StringSplitOptions.RemoveEmptyEntries) != 0, (options & StringSplitOptions.TrimEntries) != 0);
    }

    private static IEnumerable<string> Iterate(string text, Func<char, bool> isSeparator, bool removeEmpty, bool trim)
    {
        var start = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && !isSeparator(text[i])) continue;
            var part = text[start..i];
            if (trim) part = part.Trim();
            start = i + 1;
            if (removeEmpty && part.Length == 0) continue;
            yield return part;
        }
    }

    /// <summary>Parses the text from position <paramref name="skip"/> on as a 32-bit integer, invariant and permissive.</summary>
    public static bool IsInt(string? text, int skip, out int value)
    {
        if (text is null || skip < 0 || skip > text.Length)
        {
            value = 0;
            return false;
        }
        return int.TryParse(text.AsSpan(skip), NumberStyles.Any, CultureInfo.InvariantCulture, out value);
    }
}
