using Core.Disposables;
using Core.Messages;
using Core.Mutables;
using Core.PropertyTree;
using Core.Stats;
using Engine.Injection;

namespace Game.World;

/// <summary>
/// A piece of garbage under the vacuum: its "Health" (per rank, from its configuration) falls by the vacuum's power
/// every physics step; below 2^-12 the piece dies, and when the vacuum lets go before that, health is full again.
/// </summary>
public class Damageable : Impactable
{
    public const string IdHealth = "Health";

    /// <summary>Health at or below this counts as none.</summary>
    public const double Epsilon = 0.000244140625;

    private readonly Mutable<bool> isImpacting = new();
    private Transient? transient;
    private IMessageSender<GameMessage>? messages;

    public IStat? Health { get; private set; }

    public double HealthMax { get; private set; }

    /// <summary>Whether an impactor is working on the object.</summary>
    public IReadOnlyMutable<bool> IsImpacting => isImpacting;

    /// <summary>The object's transient, if any.</summary>
    public Transient? Transient => transient;

    public override Severity ConfigSeverity => Severity.Required;

    [Inject]
    public void Inject(IMessageSender<GameMessage> messageSender) => messages = messageSender;

    protected override void Awake()
    {
        base.Awake();
        transient = GetComponent<Transient>();
    }

    protected override void Start()
    {
        var rank = entity?.Rank ?? 0;
        if (entity is null || config is null || !config.Has<IReadOnlyList<double>>(IdHealth, out var list)
            || list.Value is not { } healths || healths.Count <= rank || rank < 0)
        {
            LogError("has no Health");
            return;
        }
        Health = ((IStatsManager)entity).GetOrCreate(IdHealth, healths[rank]);
        HealthMax = Health.Value;
        impactor.ListenNow(OnImpactorChanged, this);
    }

    private void OnImpactorChanged(Impactor? by) => isImpacting.Value = by != null;

    protected override void ImpactBegin()
    {
        if (impactor.Value is { } by) messages?.Send(new DamageProgressMessage(by, this));
    }

    public override void Impact(float dt, double power)
    {
        var health = Health;
        if (health is null) return;
        var h = health.Value - dt * power;
        health.Value = h < Epsilon ? 0d : h;
        if (health.Value < Epsilon && transient != null) transient.IsAlive.Value = false;
    }

    protected override void ImpactEnd()
    {
        if (Health is { } health) health.Value = HealthMax;
    }
}
