using Core.Factories;

namespace Core.Persistence;

/// <summary>The process-wide registry of state classes by type name (compared ignoring case).</summary>
public static class StatesFactory
{
    private static readonly List<Type> stateTypes = [];

    /// <summary>The registered classes in registration order.</summary>
    public static IReadOnlyList<Type> StateTypes => stateTypes;

    /// <summary>Registers a creator of <paramref name="stateType"/> under its type name; the first registration of a name wins.</summary>
    public static void Register(Type stateType)
    {
        ArgumentNullException.ThrowIfNull(stateType);
        if (!typeof(State).IsAssignableFrom(stateType)) throw new ArgumentException("Type must be derived from State", nameof(stateType));
        // a configuration loaded again (a second run in one process) registers the same classes again
        if (stateTypes.Contains(stateType)) return;
        CoupleFactory<string, string?, State>.Register(StateName.GetTypeName(stateType), _ => (State)Activator.CreateInstance(stateType)!);
        stateTypes.Add(stateType);
    }

    /// <summary>Creates a new state for the name's type name; false when no class is registered or its creation fails (logged).</summary>
    public static bool TryCreate(StateName stateName, out State state) =>
        CoupleFactory<string, string?, State>.TryResolve(stateName.TypeName, stateName.InstanceName, out state);
}
