using Core.Mutables;
using Game.Entities;

namespace Game.World;

/// <summary>
/// An entity behaviour the vacuum works on. It remembers the impactor working on it and, when destroyed, tells that
/// impactor it is gone.
/// </summary>
public abstract class Impactable : EntityBehaviour, IImpactable
{
    protected readonly Mutable<Impactor?> impactor = new();

    public IReadOnlyMutable<Impactor?> Impactor => impactor;

    public void ImpactBegin(Impactor by)
    {
        ArgumentNullException.ThrowIfNull(by);
        impactor.Value = by;
        ImpactBegin();
    }

    public void ImpactEnd(Impactor by)
    {
        if (!ReferenceEquals(impactor.Value, by)) return;
        ImpactEnd();
        impactor.Value = null;
    }

    /// <summary>The work began; <see cref="impactor"/> is set.</summary>
    protected virtual void ImpactBegin() { }

    public virtual void Impact(float dt, double power) { }

    /// <summary>The work ended; <see cref="impactor"/> is still set.</summary>
    protected virtual void ImpactEnd() { }

    protected override void OnDestroy()
    {
        var former = impactor.Value;
        impactor.Value = null;
        if (former != null && !former.IsDestroyed) former.OnImpactableExit(this);
    }
}
