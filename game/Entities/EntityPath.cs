namespace Game.Entities;

/// <summary>
/// Splits entity and stat paths into parts: every character other than ".", a digit or an ASCII letter separates
/// ("/", "_", "-" and blanks alike); ".." is the parent.
/// </summary>
internal static class EntityPath
{
    public const string ParentPart = "..";

    public static bool IsSeparator(char c) =>
        c != '.' && !(c >= '0' && c <= '9') && !(c >= 'A' && c <= 'Z') && !(c >= 'a' && c <= 'z');

    /// <summary>Whether the text holds a separator, so that it names more than one part.</summary>
    public static bool HasSeparator(string path)
    {
        foreach (var c in path)
            if (IsSeparator(c)) return true;
        return false;
    }

    /// <summary>The parts between separators; empty parts are kept unless <paramref name="dropEmpty"/>.</summary>
    public static List<string> Split(string path, bool dropEmpty)
    {
        var parts = new List<string>();
        var start = 0;
        for (var i = 0; i <= path.Length; i++)
        {
            if (i < path.Length && !IsSeparator(path[i])) continue;
            if (i > start || !dropEmpty) parts.Add(path[start..i]);
            start = i + 1;
        }
        return parts;
    }
}
