using System.Globalization;
using Engine.Localization;
using Engine.Logging;

namespace Content.Data;

/// <summary>
/// The language of the game's texts: the one asked for (--lang CODE), else the system's when the game has a table
/// for it, else English. A language is a folder of the strings folder holding the default table.
/// </summary>
public static class GameLanguage
{
    public const string Fallback = "en";

    /// <summary>The languages the game has texts in (the folders with a default table), in order.</summary>
    public static IReadOnlyList<string> Available(string stringsFolder)
    {
        if (!Directory.Exists(stringsFolder)) return [];
        var codes = new List<string>();
        foreach (var folder in Directory.GetDirectories(stringsFolder))
        {
            var code = Path.GetFileName(folder);
            if (StringTableFile.IsValidName(code) && File.Exists(StringTableFile.PathOf(stringsFolder, code, StringDatabase.DefaultTableName))) codes.Add(code);
        }
        codes.Sort(StringComparer.Ordinal);
        return codes;
    }

    /// <summary>Whether the game has texts in <paramref name="code"/>; otherwise the error naming the languages there are.</summary>
    public static bool TryValidate(string code, string stringsFolder, out string error)
    {
        var available = Available(stringsFolder);
        if (available.Contains(code, StringComparer.Ordinal))
        {
            error = string.Empty;
            return true;
        }
        error = $"The game has no texts in '{code}'; the languages are: {string.Join(", ", available)}.";
        return false;
    }

    /// <summary>
    /// The language to show: <paramref name="requested"/> when the game has it, else the system's
    /// (<paramref name="system"/>, a code such as "de"), else English.
    /// </summary>
    public static string Choose(string? requested, string stringsFolder, string? system)
    {
        var available = Available(stringsFolder);
        if (!string.IsNullOrEmpty(requested) && available.Contains(requested, StringComparer.Ordinal)) return requested;
        if (!string.IsNullOrEmpty(requested)) Log.Warning($"The game has no texts in '{requested}'; it shows them in {Fallback} or the system's language.");
        return system != null && available.Contains(system, StringComparer.Ordinal) ? system : Fallback;
    }

    /// <summary>
    /// The system's language: the first of the environment's LANGUAGE, LC_ALL, LC_MESSAGES and LANG that names one
    /// ("de_DE.UTF-8" is "de"; "C" and "POSIX" name none), else the user interface culture's.
    /// </summary>
    public static string? SystemLanguage(Func<string, string?> environment, CultureInfo culture)
    {
        foreach (var variable in (ReadOnlySpan<string>)["LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = environment(variable);
            if (string.IsNullOrWhiteSpace(value)) continue;
            var end = value.IndexOfAny(['_', '.', '@', '-', ':']);
            var code = (end < 0 ? value : value[..end]).Trim().ToLowerInvariant();
            if (code.Length == 0 || code is "c" or "posix") continue;
            return code;
        }
        return string.IsNullOrEmpty(culture.Name) ? null : culture.TwoLetterISOLanguageName;
    }

    /// <summary>Switches the game's string database to the chosen language and says which in the log.</summary>
    public static void Apply(string? requested)
    {
        var database = LocalizationSettings.Database;
        database.Locale = Choose(requested, database.Folder, SystemLanguage(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture));
        Log.Info($"Texts in '{database.Locale}'.");
    }
}
