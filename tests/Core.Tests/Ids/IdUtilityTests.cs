/*
 * Fixes the rules for comparing identifiers: ASCII letters and digits count, case does not, and
 * other characters are skipped. Equality, prefix tests, ordering and hashing are checked against
 * the same rules. IdUtility.Comparer serves both as a dictionary's key comparer and as a sorter of
 * identifiable objects.
 */
using Core.Ids;

namespace Core.Tests.Ids;

public class IdUtilityTests
{
    /// <summary>
    /// 'P' (80) and '0' (48) lie 32 apart, the same distance as an upper and lower case letter, so
    /// a careless case fold would match them. An empty text equals "__" because nothing is left
    /// after skipping, while null equals only null in these cases.
    /// </summary>
    [Theory]
    [InlineData("Coins", "coins", true)]
    [InlineData("Price_1", "price1", true)]
    [InlineData("P", "0", false)]
    [InlineData("Price", "Price12", false)]
    [InlineData("Price12", "Price", false)]
    [InlineData("a-b c", "ABC", true)]
    [InlineData("", "__", true)]
    [InlineData("x", null, false)]
    [InlineData(null, null, true)]
    [InlineData("@", "`", true)] // punctuation is skipped, never folded into letters
    public void EqualsIdIgnoresCaseAndPunctuation(string? x, string? y, bool expected) =>
        Assert.Equal(expected, IdUtility.EqualsId(x, y));

    [Theory]
    [InlineData("Price12", "price", true)]
    [InlineData("Price12", "Price_12", true)]
    [InlineData("Price", "Price12", false)]
    [InlineData("Pr", "Px", false)]
    public void StartsWithIdTestsThePrefix(string super, string sub, bool expected) =>
        Assert.Equal(expected, IdUtility.StartsWithId(super, sub));

    /// <summary>
    /// Digits are not read as numbers: "a10" precedes "a2" because '1' is below '2'. Digits come
    /// before letters, a prefix before the longer text, and null last.
    /// </summary>
    [Theory]
    [InlineData("a10", "a2", -1)]
    [InlineData("a1", "aa", -1)]
    [InlineData("A", "a", 0)]
    [InlineData("ab", "abc", -1)]
    [InlineData(null, "a", 1)]
    [InlineData("a", null, -1)]
    [InlineData("b", "A", 1)]
    public void CompareIdOrdersCharacterByCharacter(string? x, string? y, int sign) =>
        Assert.Equal(sign, Math.Sign(IdUtility.CompareId(x, y)));

    [Theory]
    [InlineData('a', true)]
    [InlineData('Z', true)]
    [InlineData('5', true)]
    [InlineData('_', false)]
    [InlineData('é', false)]
    public void IsIdAcceptsAsciiLettersAndDigits(char c, bool expected)
    {
        Assert.Equal(expected, IdUtility.IsId(c));
        Assert.Equal(expected, IdUtility.IsId(c.ToString()));
    }

    [Fact]
    public void IdKeyedMapFindsKeysByTheIdentifierRules()
    {
        var map = new Dictionary<string, int>(IdUtility.Comparer) { ["Coins"] = 3, ["Price_1"] = 4 };
        Assert.Equal(3, map["coins"]);
        Assert.Equal(4, map["PRICE1"]);
        Assert.False(map.ContainsKey("Coin"));
        // Keys that count as equal must hash alike, or the dictionary would look for "price1" in
        // the wrong bucket.
        Assert.Equal(IdUtility.Comparer.GetHashCode("Price_1"), IdUtility.Comparer.GetHashCode("price1"));
    }

    private sealed record Named(string Id) : IIdentifiable;

    [Fact]
    public void IdentifiablesSortByIdWithAbsentLast()
    {
        var list = new List<IIdentifiable?> { null, new Named("b"), new Named("A2"), new Named("a10") };
        list.Sort(IdUtility.Comparer);
        // "a10" and "A2" are decided at the second character, as the case of the first is ignored.
        Assert.Equal(["a10", "A2", "b", null], list.Select(x => x?.Id));
    }
}
