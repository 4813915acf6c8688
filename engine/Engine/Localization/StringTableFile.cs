using System.Text;
using Engine.Logging;
using Engine.Storage;

namespace Engine.Localization;

/// <summary>
/// The file form of a string table, <c>&lt;folder&gt;/&lt;locale&gt;/&lt;Table&gt;.tsv</c>: one entry per line,
/// the key, a tab, then the text (the rest of the line, tabs included). In the text <c>\n</c> is a line break,
/// <c>\t</c> a tab and <c>\\</c> a backslash. Empty lines and lines starting with <c>#</c> are skipped. A line without
/// a tab, an empty key or a repeated key is logged with its line number and skipped (the first entry of a key wins).
/// </summary>
public static class StringTableFile
{
    public const string Extension = ".tsv";

    /// <summary>The file of <paramref name="table"/> in <paramref name="locale"/> under <paramref name="folder"/>.</summary>
    public static string PathOf(string folder, string locale, string table) => Path.Combine(folder, locale, table + Extension);

    /// <summary>Whether a table or locale name is a plain file name (letters, digits, '_', '-', '.'; not starting with '.').</summary>
    public static bool IsValidName(string name)
    {
        if (string.IsNullOrEmpty(name) || name[0] == '.') return false;
        foreach (var c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '-' && c != '.') return false;
        return true;
    }

    public static StringTable Parse(string name, string locale, string content, string source)
    {
        ArgumentNullException.ThrowIfNull(content);
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        var lineNumber = 0;
        foreach (var rawLine in content.Split('\n'))
        {
            lineNumber++;
            var line = rawLine.EndsWith('\r') ? rawLine[..^1] : rawLine;
            if (lineNumber == 1 && line.Length > 0 && line[0] == '\uFEFF') line = line[1..];
            if (line.Length == 0 || line[0] == '#') continue;
            var tab = line.IndexOf('\t');
            if (tab < 0)
            {
                Log.Error($"{source}:{lineNumber}: expected a key, a tab and the text.");
                continue;
            }
            var key = line[..tab];
            if (key.Trim().Length == 0)
            {
                Log.Error($"{source}:{lineNumber}: the key is empty.");
                continue;
            }
            if (!entries.TryAdd(key, Unescape(line[(tab + 1)..])))
                Log.Error($"{source}:{lineNumber}: the key '{key}' is repeated; the first entry is kept.");
        }
        return new StringTable(name, locale, entries);
    }

    /// <summary>
    /// Reads the table file; false when it does not exist or cannot be read (not a regular file, more than
    /// <see cref="DataFile.MaxBytes"/>: logged).
    /// </summary>
    public static bool TryLoad(string folder, string locale, string name, out StringTable table)
    {
        var path = PathOf(folder, locale, name);
        table = null!;
        if (!File.Exists(path)) return false;
        string text;
        try { text = DataFile.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The string table {path} cannot be read: {e.Message}");
            return false;
        }
        table = Parse(name, locale, text, path);
        return true;
    }

    private static string Unescape(string text)
    {
        if (!text.Contains('\\')) return text;
        var result = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c != '\\' || i + 1 == text.Length)
            {
                result.Append(c);
                continue;
            }
            var next = text[++i];
            switch (next)
            {
                case 'n': result.Append('\n'); break;
                case 't': result.Append('\t'); break;
                case '\\': result.Append('\\'); break;
                default: result.Append('\\').Append(next); break;
            }
        }
        return result.ToString();
    }
}
