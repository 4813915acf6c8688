/*
 * Evaluates a comparison held as a bit set and converts it from and to its sign. ParseRelation
 * builds the set from text through Bit, a Match overload applies it to two numbers, and
 * ToSignString gives text that ParseRelation reads back as the same relation.
 */
namespace Core.Conditions;

/// <summary>Tests, parsing and signs of relations.</summary>
public static class RelationUtility
{
    /// <summary>2^-52: the relative tolerance of equality between doubles.</summary>
    public const double Tolerance = 2.220446049250313e-16;

    public static bool Match(this Relation relation, int lhs, int rhs) => relation switch
    {
        Relation.Never => false,
        Relation.Less => lhs < rhs,
        Relation.Equal => lhs == rhs,
        Relation.LessOrEqual => lhs <= rhs,
        Relation.Greater => lhs > rhs,
        Relation.NotEqual => lhs != rhs,
        Relation.GreaterOrEqual => lhs >= rhs,
        Relation.Always => true,
        _ => throw new ArgumentOutOfRangeException(nameof(relation), relation, null),
    };

    /// <summary>As for ints, except that equality allows a relative difference of 2^-52 (absolute when rhs is about 0).</summary>
    public static bool Match(this Relation relation, double lhs, double rhs) => relation switch
    {
        Relation.Never => false,
        Relation.Less => lhs < rhs,
        Relation.Equal => Difference(lhs, rhs) <= Tolerance,
        Relation.LessOrEqual => lhs <= rhs,
        Relation.Greater => lhs > rhs,
        Relation.NotEqual => Difference(lhs, rhs) > Tolerance,
        Relation.GreaterOrEqual => lhs >= rhs,
        Relation.Always => true,
        _ => throw new ArgumentOutOfRangeException(nameof(relation), relation, null),
    };

    /// <summary>
    /// The difference is relative to rhs: 3 against 2 gives |3 / 2 - 1| = 0.5. With rhs within the
    /// tolerance of zero, the size of lhs counts instead, which avoids a division by zero.
    /// </summary>
    private static double Difference(double lhs, double rhs) => Math.Abs(rhs) <= Tolerance ? Math.Abs(lhs) : Math.Abs(lhs / rhs - 1);

    /// <summary>"!" is NotEqual and "*" Always at once; otherwise the bits of up to two of "&lt;", "=", "&gt;".</summary>
    public static Relation ParseRelation(string? text)
    {
        if (string.IsNullOrEmpty(text)) return Relation.Never;
        var relation = text[0] switch
        {
            '!' => Relation.NotEqual,
            '*' => Relation.Always,
            _ => Bit(text[0]),
        };
        // Returning here keeps the second character out: "!=" would otherwise become 5 | 2 = 7,
        // which has no name and makes Match throw.
        if (text[0] is '!' or '*') return relation;
        // The order of the signs does not matter: ">=" and "=>" both give 4 | 2 = 6, and "<>"
        // gives 1 | 4 = 5, NotEqual.
        if (text.Length > 1) relation |= Bit(text[1]);
        return relation;
    }

    /// <summary>
    /// An unknown character adds no bit, so "&lt;x" parses as Less and "x" as Never.
    /// </summary>
    private static Relation Bit(char c) => c switch
    {
        '<' => Relation.Less,
        '=' => Relation.Equal,
        '>' => Relation.Greater,
        _ => Relation.Never,
    };

    public static string ToSignString(this Relation relation) => relation switch
    {
        Relation.Never => "",
        Relation.Less => "<",
        Relation.Equal => "=",
        Relation.LessOrEqual => "<=",
        Relation.Greater => ">",
        Relation.NotEqual => "!=",
        Relation.GreaterOrEqual => ">=",
        Relation.Always => "*",
        _ => throw new ArgumentOutOfRangeException(nameof(relation), relation, null),
    };
}
