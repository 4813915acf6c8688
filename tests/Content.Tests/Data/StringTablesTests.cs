/*
 * Checks the string tables in the default localization folder and the rules that pick the game's
 * language. English is the reference: its files name the tables, its entries give the keys, and
 * each other available language is compared with it as a theory case of its own. The language
 * tests hand GameLanguage made-up environment variables and the invariant culture, so the
 * machine's own settings don't decide the outcome.
 */
using System.Text.RegularExpressions;
using Engine.Localization;

namespace Content.Tests.Data;

/// <summary>The shipped string tables: every language has every text of the English tables, with the same variables.</summary>
public sealed partial class StringTablesTests
{
    private static readonly string Folder = LocalizationSettings.DefaultFolder;

    public static TheoryData<string> Languages() => [.. Content.Data.GameLanguage.Available(Folder).Where(code => code != "en")];

    /// <summary>
    /// Takes a pair of braces with no brace between them, so "Pay {0} of {total}" gives "{0}" and
    /// "{total}". The whole match is compared, so "{0:0.0}" and "{0}" count as different variables.
    /// </summary>
    [GeneratedRegex(@"\{[^{}]*\}")]
    private static partial Regex Variable();

    private static StringTable Load(string locale, string table)
    {
        Assert.True(StringTableFile.TryLoad(Folder, locale, table, out var loaded), $"there is no table {locale}/{table}");
        return loaded;
    }

    private static IEnumerable<string> EnglishTables() =>
        Directory.GetFiles(Path.Combine(Folder, "en"), "*" + StringTableFile.Extension).Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal)!;

    [Fact]
    public void There_is_a_second_language_german()
    {
        Assert.Contains("de", Content.Data.GameLanguage.Available(Folder));
        Assert.Contains("en", Content.Data.GameLanguage.Available(Folder));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_english_text_has_a_translation_with_the_same_variables(string language)
    {
        var missing = new List<string>();
        var mismatched = new List<string>();
        foreach (var name in EnglishTables())
        {
            var english = Load("en", name);
            // TryLoad is used here instead of Load because an absent table must not end the test:
            // it becomes null, and each of its keys is then reported as missing.
            var translated = StringTableFile.TryLoad(Folder, language, name, out var table) ? table : null;
            foreach (var (key, text) in english.Entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                // A translation of nothing but white space counts as missing too, and the continue
                // keeps such a key out of the mismatched list.
                if (translated is null || !translated.TryGetEntry(key, out var other) || other.Trim().Length == 0)
                {
                    missing.Add($"{name}/{key}");
                    continue;
                }
                // Sorting lets a translation put its variables in another order, while repeats
                // still count: "{1} {0}" matches "{0} {1}", but "{0} {0}" does not match "{0}".
                var wanted = Variable().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal);
                var found = Variable().Matches(other).Select(m => m.Value).Order(StringComparer.Ordinal);
                if (!wanted.SequenceEqual(found)) mismatched.Add($"{name}/{key}");
            }
        }
        Assert.True(missing.Count == 0, $"'{language}' lacks {missing.Count} texts: {string.Join(", ", missing)}");
        Assert.True(mismatched.Count == 0, $"'{language}' has other variables than English in: {string.Join(", ", mismatched)}");
    }

    [Theory]
    [InlineData("de", "en_US.UTF-8", "de")]
    [InlineData(null, "de_AT.UTF-8", "de")]
    [InlineData(null, "fr_FR.UTF-8", "en")]
    [InlineData("xx", "de_DE@euro", "de")]
    [InlineData(null, "C", "en")]
    [InlineData(null, null, "en")]
    public void The_language_is_the_one_asked_for_else_the_systems_when_there_are_texts_for_it_else_english(string? asked, string? lang, string chosen)
    {
        // Only LANG is answered and other names give null. For "xx" with "de_DE@euro", the
        // system's language is "de", and Choose falls back to it because "xx" has no texts;
        // "fr_FR.UTF-8" ends at "en" for the same reason.
        var system = Content.Data.GameLanguage.SystemLanguage(name => name == "LANG" ? lang : null, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(chosen, Content.Data.GameLanguage.Choose(asked, Folder, system));
    }

    [Fact]
    public void The_systems_language_follows_the_posix_order_of_the_environment()
    {
        var environment = new Dictionary<string, string?> { ["LANGUAGE"] = "", ["LC_ALL"] = "de_CH.UTF-8", ["LANG"] = "en_GB.UTF-8" };
        // LC_ALL outranks LANG, hence "de" and not "en". Below, LANGUAGE outranks both and the
        // first entry of its list wins. No folder is passed in, so the answer can be a language
        // without texts, which Choose has to turn down.
        Assert.Equal("de", Content.Data.GameLanguage.SystemLanguage(name => environment.GetValueOrDefault(name), System.Globalization.CultureInfo.InvariantCulture));
        environment["LANGUAGE"] = "fr:de";
        Assert.Equal("fr", Content.Data.GameLanguage.SystemLanguage(name => environment.GetValueOrDefault(name), System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void An_unknown_language_names_the_ones_there_are()
    {
        Assert.False(Content.Data.GameLanguage.TryValidate("xx", Folder, out var error));
        // The exact sentence is compared, so shipping another language changes this expectation.
        Assert.Equal("The game has no texts in 'xx'; the languages are: de, en.", error);
        Assert.True(Content.Data.GameLanguage.TryValidate("de", Folder, out _));
    }
}
