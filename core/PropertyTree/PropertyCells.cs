using System.Globalization;

namespace Core.PropertyTree;

/// <summary>How table cells read as numbers and blanks.</summary>
public static class PropertyCells
{
    /// <summary>Absent, empty or white space only.</summary>
    public static bool IsBlank(string? cell) => string.IsNullOrWhiteSpace(cell);

    /// <summary>
    /// Reads a number with invariant conventions and the most permissive style: surrounding white space, a leading or
    /// trailing sign, parentheses, "." decimals, "," groups, exponents, "¤", "Infinity", "-Infinity" and "NaN".
    /// </summary>
    public static bool TryParseNumber(string? cell, out double value)
    {
        if (cell is null) { value = 0; return false; }
        return double.TryParse(cell, NumberStyles.Any, CultureInfo.InvariantCulture, out value);
    }
}
