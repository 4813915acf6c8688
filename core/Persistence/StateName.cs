namespace Core.Persistence;

/// <summary>
/// The name of a persisted state: its type name and an optional instance name, written "Type" or
/// "Type-Instance". Names compare by their full name ignoring case.
/// </summary>
public readonly struct StateName : IEquatable<StateName>
{
    private const string Suffix = "State";
    private readonly string fullName;
    private readonly int hash;

    public StateName(string typeName, string? instanceName)
    {
        ArgumentNullException.ThrowIfNull(typeName);
        TypeName = typeName;
        InstanceName = instanceName;
        fullName = instanceName is null ? typeName : typeName + "-" + instanceName;
        hash = StringComparer.OrdinalIgnoreCase.GetHashCode(fullName);
    }

    public StateName(Type stateType, string? instanceName) : this(GetTypeName(stateType), instanceName) { }

    public string TypeName { get; }

    public string? InstanceName { get; }

    public string FullName => fullName ?? string.Empty;

    /// <summary>The class's short name without a trailing "State" (compared ignoring case).</summary>
    public static string GetTypeName(Type stateType)
    {
        ArgumentNullException.ThrowIfNull(stateType);
        var name = stateType.Name;
        var tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        return name.EndsWith(Suffix, StringComparison.OrdinalIgnoreCase) ? name[..^Suffix.Length] : name;
    }

    /// <summary>
    /// Splits a full name at its first "-" when it stands at position 1 or later; otherwise the whole text is the
    /// type name and there is no instance name.
    /// </summary>
    public static StateName Parse(string fullName)
    {
        ArgumentNullException.ThrowIfNull(fullName);
        var dash = fullName.IndexOf('-');
        return dash >= 1 ? new StateName(fullName[..dash], fullName[(dash + 1)..]) : new StateName(fullName, null);
    }

    public bool Equals(StateName other) => string.Equals(FullName, other.FullName, StringComparison.OrdinalIgnoreCase);

    public override bool Equals(object? obj) => obj is StateName other && Equals(other);

    public override int GetHashCode() => fullName is null ? 0 : hash;

    public static bool operator ==(StateName left, StateName right) => left.Equals(right);

    public static bool operator !=(StateName left, StateName right) => !left.Equals(right);

    public override string ToString() => FullName;
}
