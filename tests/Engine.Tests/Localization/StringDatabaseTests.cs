/*
 * Checks how a StringDatabase reads tab-separated tables from locale folders, looks up entries and
 * formats them. Tests either write files with WriteTable into a temporary folder and point the
 * database at it, or add a table from memory. Problems are expected to be logged and answered with
 * a usable text, mostly the key itself, so a CapturingLogSink is set up before the database is
 * used. Two tests go further, to the fallback between locales and to variables in a
 * LocalizedString.
 */
using Engine.Localization;
using Engine.Logging;

namespace Engine.Tests.Localization;

public sealed class StringDatabaseTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("strings-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Lays files out as the database expects them: a folder per locale, with one .tsv file per
    /// table.
    /// </summary>
    private void WriteTable(string locale, string table, string content)
    {
        Directory.CreateDirectory(Path.Combine(folder, locale));
        File.WriteAllText(Path.Combine(folder, locale, table + ".tsv"), content);
    }

    [Fact]
    public void Tables_are_read_from_locale_folders_with_escapes_comments_and_line_ends()
    {
        // Packs the special cases into one file: a byte order mark, a comment, an empty line, and
        // both CRLF and LF endings. In the file itself the escapes are two characters each, so
        // backslash-n becomes a line break and a doubled backslash a single one. Just the first
        // tab separates key from text, which leaves "a", a tab and "b" for Tabbed. Three entries
        // remain.
        WriteTable("en", "main", "\uFEFF# comment\r\nLevel\tLevel {0}\r\n\r\nTwoLines\tfirst\\nsecond\\t\\\\x\nTabbed\ta\tb\n");
        var database = new StringDatabase(folder);

        var table = database.GetTable("main")!;
        Assert.Equal(3, table.Count);
        Assert.Equal("first\nsecond\t\\x", database.GetString("TwoLines"));
        Assert.Equal("a\tb", database.GetString("main", "Tabbed"));
        // An empty table name leads to "main", and the entry comes back raw, with {0} still in
        // place.
        Assert.True(database.TryGetEntry("", "Level", out var raw));
        Assert.Equal("Level {0}", raw);
    }

    [Fact]
    public void Faulty_lines_are_logged_with_their_number_and_skipped()
    {
        WriteTable("en", "main", "NoTab\n\tno key\nKey\tfirst\nKey\tsecond\n");
        using var log = new CapturingLogSink();
        var database = new StringDatabase(folder);

        Assert.Equal("first", database.GetString("Key"));
        var path = Path.Combine(folder, "en", "main.tsv");
        Assert.Equal([
            $"{path}:1: expected a key, a tab and the text.",
            $"{path}:2: the key is empty.",
            $"{path}:4: the key 'Key' is repeated; the first entry is kept.",
        ], log.Errors);
    }

    [Fact]
    public void A_missing_key_or_table_is_logged_once_and_shows_the_key()
    {
        WriteTable("en", "main", "Level\tLevel {0}\n");
        using var log = new CapturingLogSink();
        var database = new StringDatabase(folder);

        Assert.Equal("Nope", database.GetString("Nope"));
        Assert.Equal("Nope", database.GetString("main", "Nope"));
        // The key does exist in "main", but a lookup in a missing table does not search elsewhere
        // and shows the key.
        Assert.Equal("Level", database.GetString("quests", "Level"));
        Assert.Equal("Other", database.GetString("quests", "Other"));
        Assert.Null(database.GetTable("../secrets"));

        // Five lookups give three errors: the second "Nope" and the second use of "quests" are not
        // logged again, and a missing table is reported without a further line for the key.
        Assert.Equal([
            "Missing localization entry 'Nope' in table 'main' for locale 'en'.",
            "Missing string table 'quests' for locale 'en'.",
            "Missing string table '../secrets' for locale 'en'.",
        ], log.Errors);
        Assert.False(database.TryGetEntry("main", "Nope", out _));
    }

    [Fact]
    public void Another_locale_falls_back_to_english_for_what_it_lacks()
    {
        WriteTable("en", "main", "Hello\tHello\nBye\tBye\n");
        WriteTable("de", "main", "Hello\tHallo\n");
        // This table has no German file at all, so the fallback is checked for a whole table as
        // well as for the single key "Bye".
        WriteTable("en", "extra", "Only\tEnglish\n");
        var database = new StringDatabase(folder);
        var changes = 0;
        database.LocaleChanged += () => changes++;

        database.Locale = "de";

        Assert.Equal(1, changes);
        Assert.Equal("Hallo", database.GetString("Hello"));
        Assert.Equal("Bye", database.GetString("Bye"));
        Assert.Equal("English", database.GetString("extra", "Only"));
        // The locale names a folder, so a name containing a path step is rejected when it is set.
        Assert.Throws<ArgumentException>(() => database.Locale = "../en");
    }

    /// <summary>
    /// In the rows, {0} and {name} are filled from the variables with those names, and D2 pads 3 to
    /// "03". In "{0} {1}" the variable "0" supplies 3, while {1} has no variable and takes the
    /// passed argument "extra".
    /// </summary>
    [Theory]
    [InlineData("Level {0}", "Level 3")]
    [InlineData("{name} reached level {0}!", "Ann reached level 3!")]
    [InlineData("Level {0:D2}", "Level 03")]
    [InlineData("{0} {1}", "3 extra")]
    [InlineData("No variables", "No variables")]
    public void A_localized_string_is_formatted_with_its_variables(string pattern, string expected)
    {
        var database = new StringDatabase(folder);
        database.AddTable(new StringTable("main", "en", new Dictionary<string, string> { ["Entry"] = pattern }));
        var text = new LocalizedString("", "Entry");
        text.Add("0", new IntVariable(3));
        text.Add("name", new StringVariable("Ann"));

        Assert.Equal(expected, text.GetLocalizedString(database, null, "extra"));
    }

    [Fact]
    public void A_text_that_cannot_be_formatted_is_logged_once_and_shown_as_written()
    {
        using var log = new CapturingLogSink();
        var database = new StringDatabase(folder);
        database.AddTable(new StringTable("main", "en", new Dictionary<string, string> { ["Broken"] = "Level {missing}" }));

        Assert.Equal("Level {missing}", database.GetString("Broken"));
        // Asked twice on purpose: the raw pattern is returned both times, but a single error is
        // logged.
        Assert.Equal("Level {missing}", database.GetString("Broken"));

        var error = Assert.Single(log.Errors);
        Assert.StartsWith("Cannot format localization entry 'Broken' of table 'main' for locale 'en':", error);
    }
}
