using Core.Persistence;

namespace Game.Entities;

/// <summary>
/// A persisted state of an entity: its own saved stats, and the saved stats of the entities below it by their
/// descriptors. A change of any of those sub-states marks this state dirty.
/// </summary>
public abstract class EntityState : State, IEntityState
{
    public Dictionary<string, double>? Stats;
    public Dictionary<string, SubEntityState>? Children;

    Dictionary<string, double> IEntityState.Stats => Stats ??= new Dictionary<string, double>(StringComparer.OrdinalIgnoreCase);

    /// <summary>The sub-states by descriptor (ignoring case), created on first use.</summary>
    public Dictionary<string, SubEntityState> ChildStates => Children ??= new Dictionary<string, SubEntityState>(StringComparer.OrdinalIgnoreCase);

    public override void Init()
    {
        Stats = IgnoringCase(Stats);
        Children = IgnoringCase(Children);
        if (Children is null) return;
        foreach (var child in Children.Values)
        {
            child.Rekey();
            child.Listen(SetDirty);
        }
    }

    /// <summary>A map read from a file compares its keys exactly; the same map comparing them ignoring case (the first of two equal keys wins).</summary>
    internal static Dictionary<string, T>? IgnoringCase<T>(Dictionary<string, T>? map)
    {
        if (map is null || ReferenceEquals(map.Comparer, StringComparer.OrdinalIgnoreCase)) return map;
        var rekeyed = new Dictionary<string, T>(map.Count, StringComparer.OrdinalIgnoreCase);
        foreach (var pair in map) rekeyed.TryAdd(pair.Key, pair.Value);
        return rekeyed;
    }
}
