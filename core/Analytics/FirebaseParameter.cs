/*
 * Holds one event parameter as a tagged value: an Of overload picks the kind and fills the
 * matching property, leaving the other two at null or 0. Readers must therefore check Kind before
 * taking a value.
 */
namespace Core.Analytics;

/// <summary>One parameter of a Firebase event: a name with a text, a 64-bit integer or a double.</summary>
public readonly record struct FirebaseParameter
{
    private FirebaseParameter(string name, FirebaseParameterKind kind, string? text, long integer, double number)
    {
        Name = name;
        Kind = kind;
        StringValue = text;
        LongValue = integer;
        DoubleValue = number;
    }

    public string Name { get; }
    public FirebaseParameterKind Kind { get; }
    public string? StringValue { get; }
    public long LongValue { get; }
    public double DoubleValue { get; }

    public static FirebaseParameter Of(string name, string value) => new(name, FirebaseParameterKind.String, value, 0, 0);
    /// <summary>
    /// An int argument without a cast also lands here, since C# prefers long to double for it; a
    /// float goes to the double overload.
    /// </summary>
    public static FirebaseParameter Of(string name, long value) => new(name, FirebaseParameterKind.Long, null, value, 0);
    public static FirebaseParameter Of(string name, double value) => new(name, FirebaseParameterKind.Double, null, 0, value);

    /// <summary>
    /// The suffix shows the kind: 3 reads "day = 3L" as a long and "day = 3d" as a double.
    /// </summary>
    public override string ToString() => Kind switch
    {
        FirebaseParameterKind.String => $"{Name} = \"{StringValue}\"",
        FirebaseParameterKind.Long => $"{Name} = {LongValue}L",
        _ => FormattableString.Invariant($"{Name} = {DoubleValue}d"),
    };
}
