/*
 * Checks splitting by a character predicate and integer parsing from an offset, both on plain
 * strings.
 */
using Core.Utility;

namespace Core.Tests.Utility;

public class StringUtilityTests
{
    /// <summary>
    /// A trailing separator yields a last empty part, and an empty text yields one empty part;
    /// removing empty entries drops both.
    /// </summary>
    [Theory]
    [InlineData("a,b,,c,", StringSplitOptions.None, new[] { "a", "b", "", "c", "" })]
    [InlineData("a,b,,c,", StringSplitOptions.RemoveEmptyEntries, new[] { "a", "b", "c" })]
    [InlineData("", StringSplitOptions.None, new[] { "" })]
    [InlineData("", StringSplitOptions.RemoveEmptyEntries, new string[0])]
    [InlineData("a;b c", StringSplitOptions.None, new[] { "a", "b", "c" })]
    public void SplitYieldsThePartsBetweenSeparators(string text, StringSplitOptions options, string[] expected) =>
        Assert.Equal(expected, StringUtility.Split(text, c => c is ',' or ';' or ' ', options));

    /// <summary>
    /// Parsing starts at the skip position and accepts surrounding spaces, a sign and thousands
    /// commas. A skip past the end, 5 in a text of 2 characters, returns false instead of throwing,
    /// and failures leave 0 in the out value.
    /// </summary>
    [Theory]
    [InlineData("L12", 1, true, 12)]
    [InlineData("x -7 ", 1, true, -7)]
    [InlineData("x1,000", 1, true, 1000)]
    [InlineData("abc", 0, false, 0)]
    [InlineData("12", 5, false, 0)]
    public void IsIntParsesFromTheGivenPosition(string text, int skip, bool ok, int expected)
    {
        Assert.Equal(ok, StringUtility.IsInt(text, skip, out var value));
        Assert.Equal(expected, value);
    }
}
