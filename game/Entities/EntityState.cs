using Core.Persistence;

namespace Game.Entities;

/// <summary>
/// A persisted state of an entity: its own saved stats, and the saved stats of the entities below it by their
/// descriptors. A change of any of those sub-states marks this state dirty.
/// </summary>
public abstract class EntityState : State, IEntityState
{
    [CaseInsensitiveKeys] public Dictionary<string, double>? Stats;
    [CaseInsensitiveKeys] public Dictionary<string, SubEntityState>? Children;

    Dictionary<string, double> IEntityState.Stats => Stats ??= new Dictionary<string, double>(StringComparer.OrdinalIgnoreCase);

    /// <summary>The sub-states by descriptor (ignoring case), created on first use.</summary>
    public Dictionary<string, SubEntityState> ChildStates => Children ??= new Dictionary<string, SubEntityState>(StringComparer.OrdinalIgnoreCase);

    public override void Init()
    {
        if (Children is null) return;
        foreach (var child in Children.Values) child.Listen(SetDirty);
    }
}
