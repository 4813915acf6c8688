namespace Core.Ids;

/// <summary>
/// Lenient identifier rules: only ASCII letters and digits count, letters compare ignoring case, every other
/// character is skipped by equality.
/// </summary>
public static class IdUtility
{
    /// <summary>The shared comparer of identifier-keyed maps and sorted lists.</summary>
    public static IdsComparer Comparer { get; } = new();

    public static bool IsId(char c) => IsDigit(c) || IsLetter(c);

    public static bool IsId(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        foreach (var c in text)
            if (!IsId(c)) return false;
        return true;
    }

    public static bool EqualsId(char x, char y)
    {
        if (IsDigit(x)) return x == y;
        if (IsLetter(x)) return IsLetter(y) && (x | 0x20) == (y | 0x20);
        return x == y;
    }

    /// <summary>Digits sort before letters; two digits by value; letters (and other characters) by their low five bits.</summary>
    public static int CompareId(char x, char y)
    {
        var xDigit = IsDigit(x);
        var yDigit = IsDigit(y);
        if (xDigit && yDigit) return x - y;
        if (xDigit) return -1;
        if (yDigit) return 1;
        return (x & 31) - (y & 31);
    }

    public static bool EqualsId(string? x, string? y) => EqualsId(x, y, false);

    /// <summary>
    /// Compares the identifier characters of both texts pairwise; when <paramref name="allowYTail"/> is set,
    /// <paramref name="y"/> may go on after <paramref name="x"/> has ended.
    /// </summary>
    public static bool EqualsId(string? x, string? y, bool allowYTail)
    {
        if (ReferenceEquals(x, y)) return true;
        if (x is null || y is null) return false;
        int i = 0, j = 0;
        while (true)
        {
            while (i < x.Length && !IsId(x[i])) i++;
            while (j < y.Length && !IsId(y[j])) j++;
            if (i == x.Length) return allowYTail || j == y.Length;
            if (j == y.Length) return false;
            if (!EqualsId(x[i], y[j])) return false;
            i++;
            j++;
        }
    }

    /// <summary>Whether <paramref name="super"/> begins with <paramref name="sub"/> in identifier terms.</summary>
    public static bool StartsWithId(string? super, string? sub) => EqualsId(sub, super, true);

    /// <summary>Character by character with <see cref="CompareId(char, char)"/>; an absent text sorts last, a shorter one first.</summary>
    public static int CompareId(string? x, string? y)
    {
        if (ReferenceEquals(x, y)) return 0;
        if (x is null) return 1;
        if (y is null) return -1;
        var length = Math.Min(x.Length, y.Length);
        for (var i = 0; i < length; i++)
        {
            var result = CompareId(x[i], y[i]);
            if (result != 0) return result;
        }
        return x.Length.CompareTo(y.Length);
    }

    /// <summary>Hash over the identifier characters only, letters folded to one case.</summary>
    public static int GetIdHashCode(string? text)
    {
        if (text is null) return 0;
        var h = 0;
        foreach (var c in text)
        {
            if (IsDigit(c)) h = unchecked(h * 31 + c);
            else if (IsLetter(c)) h = unchecked(h * 31 + (c | 0x20));
        }
        return h;
    }

    private static bool IsDigit(char c) => (uint)(c - '0') <= 9;

    private static bool IsLetter(char c) => (uint)((c | 0x20) - 'a') <= 'z' - 'a';
}
