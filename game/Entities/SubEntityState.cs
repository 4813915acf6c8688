using Core.Mutables;
using Core.Persistence;

namespace Game.Entities;

/// <summary>
/// The saved stats of one entity below a scene entity, kept inside the scene's state under the entity's descriptor.
/// Not a state of its own: a change notifies its listeners, and the owning state marks itself dirty.
/// </summary>
public sealed class SubEntityState : MutableBase, IEntityState
{
    [CaseInsensitiveKeys] public Dictionary<string, double>? Stats;

    Dictionary<string, double> IEntityState.Stats => Stats ??= new Dictionary<string, double>(StringComparer.OrdinalIgnoreCase);

    public void SetDirty() => Notify();
}
