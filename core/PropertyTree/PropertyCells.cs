using System.Globalization;

namespace Core.PropertyTree;

/// <summary>How table cells read as numbers and blanks.</summary>
public static class PropertyCells
{
    // powers of ten that doubles hold exactly
    private static readonly double[] PowersOfTen = [1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11, 1e12, 1e13, 1e14, 1e15];

    /// <summary>Absent, empty or white space only.</summary>
    public static bool IsBlank(string? cell) => string.IsNullOrWhiteSpace(cell);

    /// <summary>
    /// Reads a number with invariant conventions and the most permissive style: surrounding white space, a leading or
    /// trailing sign, parentheses, "." decimals, "," groups, exponents, "¤", "Infinity", "-Infinity" and "NaN".
    /// </summary>
    public static bool TryParseNumber(string? cell, out double value)
    {
        if (cell is null) { value = 0; return false; }
        return TryParseNumber(cell.AsSpan(), out value);
    }

    /// <inheritdoc cref="TryParseNumber(string?, out double)"/>
    public static bool TryParseNumber(ReadOnlySpan<char> cell, out double value) =>
        TryParsePlain(cell, out value) || double.TryParse(cell, NumberStyles.Any, CultureInfo.InvariantCulture, out value);

    /// <summary>Whether cell <paramref name="index"/> is blank, without making a string of a table cell.</summary>
    internal static bool IsBlank(IReadOnlyList<string?> cells, int index) =>
        cells is PropertyTable.Cells table ? table.IsBlank(index) : IsBlank(cells[index]);

    /// <summary>Cell <paramref name="index"/> as a number, without making a string of a table cell.</summary>
    internal static bool TryParseNumber(IReadOnlyList<string?> cells, int index, out double value) =>
        cells is PropertyTable.Cells table ? TryParseNumber(table.Span(index), out value) : TryParseNumber(cells[index], out value);

    /// <summary>
    /// The common cells, an optional "-", digits and optional "." digits with at most 15 digits in all: the digits make
    /// an exact integer and one division by an exact power of ten rounds once, as the full reading does.
    /// </summary>
    private static bool TryParsePlain(ReadOnlySpan<char> cell, out double value)
    {
        value = 0;
        var i = 0;
        var negative = cell.Length > 0 && cell[0] == '-';
        if (negative) i = 1;
        var digitsStart = i;
        long mantissa = 0;
        while (i < cell.Length && (uint)(cell[i] - '0') <= 9) mantissa = mantissa * 10 + (cell[i++] - '0');
        var digits = i - digitsStart;
        if (digits == 0 || digits > 15) return false;
        var fraction = 0;
        if (i < cell.Length && cell[i] == '.')
        {
            var fractionStart = ++i;
            while (i < cell.Length && (uint)(cell[i] - '0') <= 9 && digits + (i - fractionStart) < 15) mantissa = mantissa * 10 + (cell[i++] - '0');
            fraction = i - fractionStart;
            if (fraction == 0) return false;
        }
        if (i != cell.Length) return false;
        var number = fraction == 0 ? mantissa : mantissa / PowersOfTen[fraction];
        value = negative ? -number : number;
        return true;
    }
}
