/*
 * Holds the key-to-text pairs of one table in a private dictionary that only the constructor
 * fills; no method here adds, changes or removes an entry afterwards.
 */
namespace Engine.Localization;

/// <summary>The texts of one table (for example "main") in one locale, by entry key.</summary>
public sealed class StringTable
{
    private readonly Dictionary<string, string> entries;

    public StringTable(string name, string locale, IReadOnlyDictionary<string, string> entries)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(locale);
        ArgumentNullException.ThrowIfNull(entries);
        Name = name;
        Locale = locale;
        // Copied, so later changes to the caller's dictionary do not reach the table. Ordinal
        // comparison makes "Title" and "title" two keys.
        this.entries = new Dictionary<string, string>(entries, StringComparer.Ordinal);
    }

    public string Name { get; }
    public string Locale { get; }
    public int Count => entries.Count;
    public IReadOnlyDictionary<string, string> Entries => entries;

    public bool Contains(string key) => entries.ContainsKey(key);

    public bool TryGetEntry(string key, out string text)
    {
        if (entries.TryGetValue(key, out var found))
        {
            text = found;
            return true;
        }
        // A stored empty text looks the same, so only the return value marks a miss.
        text = string.Empty;
        return false;
    }

    public override string ToString() => $"{Locale}/{Name} ({Count} entries)";
}
