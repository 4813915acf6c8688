using Core.Mutables;
using Engine.Scenes;

namespace Game.World;

/// <summary>A small pickup: taken a fixed short time after the vacuum touches it, whatever its power.</summary>
public sealed class JustCollectable : Behaviour, IImpactable
{
    /// <summary>Seconds from the first touch to the pickup.</summary>
    public const float CollectDelay = 0.125f;

    [Authored] public float timeToCollect;

    private readonly Mutable<Impactor?> impactor = new();

    public IReadOnlyMutable<Impactor?> Impactor => impactor;

    public void ImpactBegin(Impactor by)
    {
        ArgumentNullException.ThrowIfNull(by);
        impactor.Value = by;
        timeToCollect = CollectDelay;
    }

    public void Impact(float dt, double power)
    {
        if (timeToCollect <= 0f) return;
        timeToCollect -= dt;
        if (timeToCollect <= 0f && TryGetComponent<Transient>(out var transient)) transient.IsAlive.Value = false;
    }

    public void ImpactEnd(Impactor by) { }

    protected override void OnDestroy()
    {
        var former = impactor.Value;
        impactor.Value = null;
        if (former != null && !former.IsDestroyed) former.OnImpactableExit(this);
    }
}
