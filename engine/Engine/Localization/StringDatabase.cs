using System.Globalization;
using Engine.Logging;
using SmartFormat;
using SmartFormat.Core.Settings;

namespace Engine.Localization;

/// <summary>
/// String tables by name for the current locale, read on first use from <c>&lt;folder&gt;/&lt;locale&gt;/&lt;Table&gt;.tsv</c>
/// (see <see cref="StringTableFile"/>), falling back to the <see cref="FallbackLocale"/> ("en") for a table or an entry
/// the current locale lacks. Texts are formatted with SmartFormat. A missing table or entry is logged once (per
/// locale) and shows the entry key; a text that cannot be formatted is logged once and shown unformatted.
/// </summary>
public sealed class StringDatabase
{
    public const string DefaultTableName = "main";

    private readonly Dictionary<(string Locale, string Table), StringTable?> tables = [];
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly SmartFormatter formatter;
    private readonly FormatValues values = new();
    private readonly object?[] formatArguments = new object?[1];
    private string locale;

    public StringDatabase(string folder, string locale = "en", string defaultTable = DefaultTableName)
    {
        ArgumentNullException.ThrowIfNull(folder);
        Folder = folder;
        this.locale = CheckName(locale, nameof(locale));
        DefaultTable = CheckName(defaultTable, nameof(defaultTable));
        var settings = new SmartSettings();
        settings.Formatter.ErrorAction = FormatErrorAction.ThrowError;
        settings.Parser.ErrorAction = ParseErrorAction.ThrowError;
        formatter = Smart.CreateDefaultSmartFormat(settings);
        formatter.InsertExtension(0, new VariablesSource());
        formatArguments[0] = values;
    }

    /// <summary>Raised after <see cref="Locale"/> changed; bound labels rewrite themselves.</summary>
    public event Action? LocaleChanged;

    public string Folder { get; }

    public string DefaultTable { get; set; }

    public string FallbackLocale { get; set; } = "en";

    public string Locale
    {
        get => locale;
        set
        {
            CheckName(value, nameof(value));
            if (string.Equals(locale, value, StringComparison.Ordinal)) return;
            locale = value;
            LocaleChanged?.Invoke();
        }
    }

    /// <summary>Puts a table in memory (content built in code, tests); it replaces a table of the same name and locale.</summary>
    public void AddTable(StringTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        tables[(table.Locale, table.Name)] = table;
    }

    /// <summary>The table in the current locale, else in the fallback locale; no log when there is none.</summary>
    public bool TryGetTable(string name, out StringTable table)
    {
        var found = Find(locale, Resolve(name)) ?? (locale == FallbackLocale ? null : Find(FallbackLocale, Resolve(name)));
        table = found!;
        return found != null;
    }

    /// <summary>The table (loaded on first use), or nothing with an error logged once.</summary>
    public StringTable? GetTable(string name)
    {
        if (TryGetTable(name, out var table)) return table;
        ReportOnce($"table\n{locale}\n{Resolve(name)}", $"Missing string table '{Resolve(name)}' for locale '{locale}'.");
        return null;
    }

    /// <summary>The table, for callers that wait for it (tables are read at once from local files).</summary>
    public ValueTask<StringTable?> GetTableAsync(string name) => new(GetTable(name));

    /// <summary>The entry's raw text in the current locale or else the fallback locale; no log when it is missing.</summary>
    public bool TryGetEntry(string table, string key, out string text)
    {
        var name = Resolve(table);
        if (Find(locale, name) is { } own && own.TryGetEntry(key, out text)) return true;
        if (locale != FallbackLocale && Find(FallbackLocale, name) is { } fallback && fallback.TryGetEntry(key, out text)) return true;
        text = string.Empty;
        return false;
    }

    /// <summary>The entry of the default table, formatted with the arguments; the key when it is missing.</summary>
    public string GetString(string key, params object?[] arguments) => GetString(DefaultTable, key, arguments);

    /// <summary>The entry formatted with the arguments (<c>{0}</c>, <c>{1}</c>…); the key when the table or entry is missing.</summary>
    public string GetString(string table, string key, params object?[] arguments) => Format(table, key, null, arguments);

    /// <summary>The localized string's text formatted with its variables and the arguments.</summary>
    public string Format(LocalizedString text, params object?[] arguments)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.IsEmpty) return string.Empty;
        return Format(text.TableReference, text.TableEntryReference, text.Variables, arguments);
    }

    private string Format(string table, string key, IReadOnlyDictionary<string, IVariable>? variables, object?[]? arguments)
    {
        ArgumentNullException.ThrowIfNull(key);
        var name = Resolve(table);
        if (GetTable(name) is null) return key;
        if (!TryGetEntry(name, key, out var pattern))
        {
            ReportOnce($"entry\n{locale}\n{name}\n{key}", $"Missing localization entry '{key}' in table '{name}' for locale '{locale}'.");
            return key;
        }
        if (pattern.IndexOf('{') < 0) return pattern;
        var previousVariables = values.Variables;
        var previousArguments = values.Arguments;
        values.Variables = variables;
        values.Arguments = arguments ?? [];
        try
        {
            return formatter.Format(CultureInfo.InvariantCulture, pattern, formatArguments);
        }
        catch (Exception e) when (e is SmartFormat.Core.Formatting.FormattingException or SmartFormat.Core.Parsing.ParsingErrors or FormatException)
        {
            ReportOnce($"format\n{locale}\n{name}\n{key}", $"Cannot format localization entry '{key}' of table '{name}' for locale '{locale}': {e.Message}");
            return pattern;
        }
        finally
        {
            values.Variables = previousVariables;
            values.Arguments = previousArguments;
        }
    }

    private StringTable? Find(string tableLocale, string name)
    {
        if (tables.TryGetValue((tableLocale, name), out var cached)) return cached;
        StringTable? loaded = null;
        if (StringTableFile.IsValidName(name) && StringTableFile.IsValidName(tableLocale))
        {
            try
            {
                if (StringTableFile.TryLoad(Folder, tableLocale, name, out var table)) loaded = table;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Exception(e, $"Cannot read string table '{name}' for locale '{tableLocale}'");
            }
        }
        tables[(tableLocale, name)] = loaded;
        return loaded;
    }

    private string Resolve(string? table) => string.IsNullOrEmpty(table) ? DefaultTable : table;

    private void ReportOnce(string id, string message)
    {
        if (reported.Add(id)) Log.Error(message);
    }

    private static string CheckName(string name, string parameter)
    {
        if (!StringTableFile.IsValidName(name)) throw new ArgumentException($"'{name}' is not a valid table or locale name.", parameter);
        return name;
    }
}
