/*
 * Compares PropertyCells.TryParseNumber with double.TryParse under the invariant culture, cell by
 * cell, for accepted and rejected texts alike.
 */
using System.Globalization;
using Core.PropertyTree;

namespace Core.Tests.PropertyTree;

public sealed class PropertyCellsTests
{
    // plain digits take a short way; every cell must still read exactly as the full invariant reading does
    [Theory]
    [InlineData("0")]
    [InlineData("-0")]
    [InlineData("-0.0")]
    [InlineData("007")]
    [InlineData("0.1")]
    [InlineData("-1.5")]
    [InlineData("99999.99999")]
    [InlineData("123456789012345")]
    [InlineData("1234567890123456")]
    [InlineData("9007199254740993")]
    [InlineData("0.000000000000001")]
    [InlineData("0.30000000000000004")]
    [InlineData("1.")]
    [InlineData(".5")]
    [InlineData("-")]
    [InlineData("1-")]
    [InlineData("--1")]
    [InlineData("1.2.3")]
    [InlineData(" 4")]
    [InlineData("(4)")]
    [InlineData("1,500")]
    [InlineData("")]
    public void Numbers_read_like_the_invariant_permissive_parse(string cell)
    {
        var expectedOk = double.TryParse(cell, NumberStyles.Any, CultureInfo.InvariantCulture, out var expected);
        Assert.Equal(expectedOk, PropertyCells.TryParseNumber(cell, out var value));
        // Comparing bits tells -0 from 0 and shows a difference in the last digit, which plain
        // equality or rounding could hide. For a rejected cell double.TryParse yields 0, so the
        // value must be 0 there too.
        Assert.Equal(BitConverter.DoubleToInt64Bits(expected), BitConverter.DoubleToInt64Bits(value));
    }
}
