/*
 * Checks the two number formatters of ScalarUtility with tables of inputs and exact output
 * strings, spaces included.
 */
using Core.Utility;

namespace Core.Tests.Utility;

public class ScalarUtilityTests
{
    /// <summary>
    /// The suffix is chosen after rounding: 999.4 stays 999, but 999.5 becomes 1000 and so 1K.
    /// Above Q the suffixes are letter pairs that advance per factor of 1000, so 1e33 is 1aa and
    /// 2e36 is 2ab.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(5, "5")]
    [InlineData(0.5, "0.5")]
    [InlineData(0.05, "0.05")]
    [InlineData(0.005, "0")]
    [InlineData(9.6, "10")]
    [InlineData(999.4, "999")]
    [InlineData(999.5, "1K")]
    [InlineData(1500, "1.5K")]
    [InlineData(2500000, "2.5M")]
    [InlineData(-1500, "-1.5K")]
    [InlineData(1e30, "1Q")]
    [InlineData(1e33, "1aa")]
    [InlineData(2e36, "2ab")]
    public void ToMetricPrefixShortensNumbers(double value, string expected) =>
        Assert.Equal(expected, ScalarUtility.ToMetricPrefix(value));

    /// <summary>
    /// Units that are zero are left out and fractions of a second are cut: 366 days and 1.9 s give
    /// a 365-day year, one day and 1s. Listed units end in a space, while the 0s for zero, negative
    /// or sub-second input does not.
    /// </summary>
    [Theory]
    [InlineData(59, "59s ")]
    [InlineData(61, "1m 1s ")]
    [InlineData(185, "3m 5s ")]
    [InlineData(3600, "1h ")]
    [InlineData(3600 * 24 * 366 + 1.9, "1y 1d 1s ")]
    [InlineData(0, "0s")]
    [InlineData(-5, "0s")]
    [InlineData(0.9, "0s")]
    public void ToDurationStringListsTheUnitsThatAreNotZero(double seconds, string expected) =>
        Assert.Equal(expected, ScalarUtility.ToDurationString(TimeSpan.FromSeconds(seconds)));
}
