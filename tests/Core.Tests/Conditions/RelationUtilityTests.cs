/*
 * Checks the Relation helpers, which compare ints and doubles, turn a relation into a sign and
 * parse it back, together with two numeric functions of Map. Everything under test is called as a
 * plain function of its arguments, so the tests share no state and most cases are rows of a table.
 */
using Core.Conditions;
using Core.Utility;
using System.Numerics;

namespace Core.Tests.Conditions;

public class RelationUtilityTests
{
    [Theory]
    [InlineData(Relation.Never, 1, 1, false)]
    [InlineData(Relation.Less, 1, 2, true)]
    [InlineData(Relation.Equal, 2, 2, true)]
    [InlineData(Relation.LessOrEqual, 3, 2, false)]
    [InlineData(Relation.Greater, 3, 2, true)]
    [InlineData(Relation.NotEqual, 3, 3, false)]
    [InlineData(Relation.GreaterOrEqual, 2, 2, true)]
    [InlineData(Relation.Always, 0, 9, true)]
    public void IntsMatchByTheRelation(Relation relation, int lhs, int rhs, bool expected) =>
        Assert.Equal(expected, relation.Match(lhs, rhs));

    /// <summary>
    /// Equality is tolerant but ordering is exact, so 1.0000000000000002 counts as equal to 1.0 and
    /// yet is not LessOrEqual to it. Near zero the tolerance has a small absolute floor: 1e-17
    /// equals 0, while 1e-10 does not.
    /// </summary>
    [Theory]
    [InlineData(Relation.Equal, 1.0, 1.0000000000000002, true)]
    [InlineData(Relation.Equal, 1e-17, 0.0, true)]
    [InlineData(Relation.Equal, 0.0, 1e-10, false)]
    [InlineData(Relation.NotEqual, 1.0, 1.0000000000000002, false)]
    [InlineData(Relation.NotEqual, 1.0, 1.001, true)]
    [InlineData(Relation.LessOrEqual, 1.0000000000000002, 1.0, false)]
    [InlineData(Relation.GreaterOrEqual, 1.0, 1.0000000000000002, false)]
    public void DoublesCompareEqualityWithARelativeTolerance(Relation relation, double lhs, double rhs, bool expected) =>
        Assert.Equal(expected, relation.Match(lhs, rhs));

    [Fact]
    public void UnknownRelationsThrow()
    {
        // The casts give values that name no relation; these must throw and not quietly behave
        // like Never.
        Assert.Equal("relation", Assert.Throws<ArgumentOutOfRangeException>(() => ((Relation)7).Match(1, 1)).ParamName);
        Assert.Equal("relation", Assert.Throws<ArgumentOutOfRangeException>(() => ((Relation)8).Match(1.0, 1.0)).ParamName);
        Assert.Equal("relation", Assert.Throws<ArgumentOutOfRangeException>(() => ((Relation)9).ToSignString()).ParamName);
    }

    /// <summary>
    /// Parsing is lenient and never throws for these inputs: the order of the characters does not
    /// matter, a leading "!" is enough for NotEqual, and null or unknown text gives Never.
    /// </summary>
    [Theory]
    [InlineData("", Relation.Never)]
    [InlineData(null, Relation.Never)]
    [InlineData("!x", Relation.NotEqual)]
    [InlineData("*=", Relation.Always)]
    [InlineData("<", Relation.Less)]
    [InlineData("<=", Relation.LessOrEqual)]
    [InlineData("=<", Relation.LessOrEqual)]
    [InlineData(">=", Relation.GreaterOrEqual)]
    [InlineData("=>", Relation.GreaterOrEqual)]
    [InlineData("<>", Relation.NotEqual)]
    [InlineData("==", Relation.Equal)]
    [InlineData("<=>", Relation.LessOrEqual)]
    [InlineData("?", Relation.Never)]
    public void ParseRelationReadsTheSign(string? text, Relation expected) => Assert.Equal(expected, RelationUtility.ParseRelation(text));

    [Fact]
    public void EverySignParsesBackToItsRelation()
    {
        // Looping over the enumeration covers a newly added relation too, which then needs a sign
        // of its own that the parser knows.
        foreach (var relation in Enum.GetValues<Relation>())
            Assert.Equal(relation, RelationUtility.ParseRelation(relation.ToSignString()));
    }

    /// <summary>
    /// Up to the threshold the value is returned unchanged; above it the result is threshold + ln(1
    /// + value - threshold). The added 1 makes the curve continuous, since ln 1 is 0 at the
    /// threshold itself.
    /// </summary>
    [Theory]
    [InlineData(12, 10, 11.09861228866811)] // 10 + ln 3
    [InlineData(10, 10, 10)]
    [InlineData(3, 10, 3)]
    [InlineData(1e6, 1000, 1013.8145110586312)]
    public void LogAfterGrowsLogarithmicallyAboveTheThreshold(double value, double threshold, double expected) =>
        Assert.Equal(expected, Map.LogAfter(value, threshold), 9);

    [Fact]
    public void PolynomialPassesThroughItsThreePoints()
    {
        var f = Map.GetPolynomial(new Vector2(0, 1), new Vector2(1, 3), new Vector2(2, 7));
        Assert.Equal(1f, f(0), 4);
        Assert.Equal(3f, f(1), 4);
        Assert.Equal(7f, f(2), 4);
        // x = 3 lies outside the given points, so this shows that the curve continues as the same
        // quadratic: 9 + 3 + 1 = 13.
        Assert.Equal(13f, f(3), 4); // x² + x + 1
    }
}
