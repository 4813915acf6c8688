using Core.Disposables;
using Core.Messages;
using Core.Mutables;
using Core.Stats;
using Engine.Injection;
using Engine.Loop;
using Engine.Scenes;
using Game.Entities;

namespace Game.World;

/// <summary>
/// What the vacuum swallows: resources kept as stats of the entity, limited by "SpaceCapacity" + "SpaceCapacityExtra".
/// When the vacuum of the same object begins on a piece, the cargo reserves the piece's space or has the vacuum set it
/// aside until room is made; a full cargo announces itself at most once every π seconds. When a piece dies, its
/// amounts land in the cargo (pieces that take space) or in the nearest ancestors' stats (coins, experience).
/// </summary>
public sealed class Cargo : EntityBehaviour
{
    public const string IdSpace = "Space";
    public const string IdSpaceCapacity = "SpaceCapacity";
    public const string IdSpaceCapacityExtra = "SpaceCapacityExtra";
    /// <summary>How near (relative to the whole number) a collected sum must lie to a whole number to be snapped to it.</summary>
    public const double NoiseTolerance = 1e-9;

    /// <summary>Unscaled seconds between two announcements of a full cargo.</summary>
    public const float OnFullEventCooldown = 3.1415927f;

    [Authored] public bool allowNonCargoCollectables;
    [Authored] public AuthoredEvent onFull = new();

    private readonly Dictionary<IImpactable, double> reservedSpace = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, IStat> resources = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<IImpactable> scratch = [];
    private IMessageSender<GameMessage>? messageSender;
    private SwarmMessage? swarm;
    private Impactor? impactor;
    private float onFullEventCooldownTime;
    private Action<IImpactable>? listenEntity;
    private Action<IImpactable>? forgetEntity;
    private Action<IReadOnlyDictionary<string, double>?>? collect;

    public IStat? Space { get; private set; }
    public IStat? SpaceCapacity { get; private set; }
    public IStat? SpaceCapacityExtra { get; private set; }

    /// <summary>The stats the cargo has filled, by stat id (ignoring case).</summary>
    public IReadOnlyDictionary<string, IStat> Resources => resources;

    /// <summary>The space reserved for each object being swallowed.</summary>
    public IReadOnlyDictionary<IImpactable, double> ReservedSpace => reservedSpace;

    public double SpaceCapacityTotal => (SpaceCapacity?.Value ?? 0d) + (SpaceCapacityExtra?.Value ?? 0d);

    /// <summary>Space over total capacity (0 for an empty cargo without capacity, 1 for a filled one).</summary>
    public float FillRate
    {
        get
        {
            var space = Space?.Value ?? 0d;
            var total = SpaceCapacityTotal;
            return total > 0d ? (float)(space / total) : space > 0d ? 1f : 0f;
        }
    }

    public override Severity ConfigSeverity => Severity.Required;

    /// <summary>Raised when the space or the capacity changes.</summary>
    public event Action? FillRateChanged;

    /// <summary>Raised when the cargo first fills a resource stat.</summary>
    public event Action<IStat>? ResourceAdded;

    [Inject]
    public void Inject(IMessageSender<GameMessage> sender) => messageSender = sender;

    protected override void Awake()
    {
        base.Awake();
        collect = Collect;
        if (!Enabled || !TryGetComponent(out Impactor found)) return;
        impactor = found;
        listenEntity = ListenEntity;
        forgetEntity = ForgetEntity;
        found.ImpactBegan += listenEntity;
        found.ImpactEnded += forgetEntity;
    }

    protected override void OnDestroy()
    {
        if (impactor is { IsDestroyed: false })
        {
            impactor.ImpactBegan -= listenEntity;
            impactor.ImpactEnded -= forgetEntity;
        }
    }

    protected override void Start()
    {
        if (entity is null) return;
        Space = RequireStat(IdSpace);
        SpaceCapacity = RequireStat(IdSpaceCapacity);
        SpaceCapacityExtra = RequireStat(IdSpaceCapacityExtra);
        Action fillRateChanged = RaiseFillRateChanged;
        Action capacityChanged = CheckDiscarded;
        ((IMutable)Space).Listen(fillRateChanged, this);
        ((IMutable)SpaceCapacity).Listen(fillRateChanged, this);
        ((IMutable)SpaceCapacity).Listen(capacityChanged, this);
        ((IMutable)SpaceCapacityExtra).Listen(fillRateChanged, this);
        ((IMutable)SpaceCapacityExtra).Listen(capacityChanged, this);
        onFull.AddListener(SendFullMessage);
    }

    private void RaiseFillRateChanged()
    {
        try { FillRateChanged?.Invoke(); }
        catch (Exception e) { LogException(nameof(FillRateChanged), e); }
    }

    private void SendFullMessage() => messageSender?.Send(new CargoFullMessage(this, OnFullEventCooldown));

    /// <summary>Whether the collectable's space fits beside what the cargo holds (strictly below the capacity).</summary>
    public bool IsSpaceEnough(Collectable collectable) =>
        (Space?.Value ?? 0d) + collectable.GetAmount(IdSpace) < SpaceCapacityTotal;

    /// <summary>The space reserved for objects being swallowed; reservations of destroyed objects are dropped first.</summary>
    public double GetSpaceReserved()
    {
        foreach (var (target, _) in reservedSpace)
            if (IsGone(target)) reservedSpace.Remove(target);
        var sum = 0d;
        foreach (var (_, space) in reservedSpace) sum += space;
        return sum;
    }

    private static bool IsGone(IImpactable target) => target is Component { IsDestroyed: true } || target.SceneObject.IsDestroyed;

    /// <summary>
    /// Reserves room for an object: true for a collectable whose "Space" fits beside the cargo and the other
    /// reservations, and for a collectable without space when such are allowed (nothing reserved then).
    /// </summary>
    public bool TryReserve(IImpactable target, out Collectable? collectable, out double requireSpace)
    {
        requireSpace = 0d;
        collectable = target.SceneObject.GetComponent<Collectable>();
        if (collectable is null) return false;
        if (!collectable.StatAmounts.TryGetValue(IdSpace, out var space)) return allowNonCargoCollectables;
        requireSpace = space;
        if (SpaceCapacityTotal - (GetSpaceReserved() + (Space?.Value ?? 0d)) < requireSpace) return false;
        reservedSpace[target] = requireSpace;
        return true;
    }

    private void ListenEntity(IImpactable target)
    {
        if (TryReserve(target, out var collectable, out var requireSpace))
        {
            Listen(collectable!);
            return;
        }
        impactor?.Discard(target);
        if (requireSpace <= SpaceCapacityTotal - (Space?.Value ?? 0d)) return;
        var now = Time.UnscaledTime;
        if (now <= onFullEventCooldownTime) return;
        onFullEventCooldownTime = now + OnFullEventCooldown;
        onFull.Invoke();
    }

    private void ForgetEntity(IImpactable target)
    {
        var collectable = target.SceneObject.GetComponent<Collectable>();
        if (collectable != null) collectable.Issued.Forget(collect!);
        if (!reservedSpace.Remove(target)) return;
        CheckDiscarded();
    }

    /// <summary>Confirms, in the vacuum's order, the set-aside objects that fit now.</summary>
    public void CheckDiscarded()
    {
        if (impactor is null) return;
        scratch.Clear();
        scratch.AddRange(impactor.Discarded);
        for (var i = 0; i < scratch.Count; i++)
        {
            var target = scratch[i];
            if (IsGone(target) || !TryReserve(target, out var collectable, out _)) continue;
            impactor.Confirm(target);
            Listen(collectable!);
        }
        scratch.Clear();
    }

    private void Listen(Collectable collectable)
    {
        // one registration per collectable, also when the object comes back
        collectable.Issued.Forget(collect!);
        collectable.Issued.Listen(collect!);
    }

    /// <summary>
    /// Adds issued amounts: those of an object that takes space go into the cargo's own stats ("Space" included);
    /// the others into the nearest ancestor's stats of the same id (a new one on the parent), each announced as a
    /// <see cref="SwarmMessage"/> from the cargo's place.
    /// </summary>
    public void Collect(IReadOnlyDictionary<string, double>? statAmounts)
    {
        if (statAmounts is null || entity is null) return;
        if (statAmounts.ContainsKey(IdSpace))
        {
            foreach (var (statId, amount) in statAmounts) GetResource(statId).Value += amount;
            return;
        }
        IStatsManager owner = entity.Parent ?? entity;
        if (entity.Parent is null) LogError("has no parent entity to give the collected amounts to");
        foreach (var (statId, amount) in statAmounts)
        {
            var stat = owner.GetOrCreate(statId);
            stat.Value = WithoutNoise(stat.Value + amount);
            if (amount > 0d && messageSender != null) messageSender.Send((swarm ??= new SwarmMessage()).Set(this, statId, amount, Transform.Position));
        }
    }

    /// <summary>
    /// A sum of shares (coins split into pieces, a customer's part of a payment) snapped to the whole number it lies
    /// within a billionth of, so that 16/3 coins collected three times make 16, not 15.999999999999998.
    /// </summary>
    public static double WithoutNoise(double sum)
    {
        var whole = Math.Round(sum);
        return Math.Abs(sum - whole) <= NoiseTolerance * Math.Max(1d, Math.Abs(whole)) ? whole : sum;
    }

    /// <summary>The cargo's stat of a resource, created in the entity's own stats on first use.</summary>
    public IStat GetResource(string statId)
    {
        if (resources.TryGetValue(statId, out var stat)) return stat;
        stat = RequireStat(statId);
        resources.Add(statId, stat);
        try { ResourceAdded?.Invoke(stat); }
        catch (Exception e) { LogException(nameof(ResourceAdded), e); }
        return stat;
    }
}
