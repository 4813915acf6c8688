using Core.Mutables;
using Engine.Scenes;

namespace Game.World;

/// <summary>
/// What a swallowable object gives: stat amounts (filled from the collectables table by spawners, or set explicitly),
/// issued once when the object dies or is destroyed; the cargo that works on the object listens to <see cref="Issued"/>.
/// </summary>
public sealed class Collectable : Behaviour
{
    [Authored] private Dictionary<string, double> statAmounts = new(StringComparer.Ordinal);

    private readonly Mutable<IReadOnlyDictionary<string, double>?> issued = new();
    private Action? issue;

    /// <summary>Stat id → amount (ordinal keys).</summary>
    public IReadOnlyDictionary<string, double> StatAmounts => statAmounts;

    /// <summary>None until the amounts are issued; then the amounts themselves (the same dictionary each time).</summary>
    public IReadOnlyMutable<IReadOnlyDictionary<string, double>?> Issued => issued;

    protected override void Awake()
    {
        if (!TryGetComponent<Transient>(out var transient)) return;
        issue = Issue;
        transient.Died += issue;
    }

    protected override void OnDestroy()
    {
        Issue();
        if (issue != null && TryGetComponent<Transient>(out var transient)) transient.Died -= issue;
    }

    /// <summary>The amount of a stat; 0 when the object gives none.</summary>
    public double GetAmount(string statId) => statAmounts.TryGetValue(statId, out var amount) ? amount : 0d;

    /// <summary>Adds <paramref name="amount"/> to the amount of <paramref name="statId"/> (starting from 0).</summary>
    public void AddAmount(string statId, double amount)
    {
        ArgumentNullException.ThrowIfNull(statId);
        statAmounts[statId] = GetAmount(statId) + amount;
    }

    /// <summary>Adds every pair in turn.</summary>
    public void AddAmount(IEnumerable<KeyValuePair<string, double>> pairs)
    {
        ArgumentNullException.ThrowIfNull(pairs);
        foreach (var (statId, amount) in pairs) AddAmount(statId, amount);
    }

    /// <summary>Hands the amounts out: listeners of <see cref="Issued"/> hear them once.</summary>
    public void Issue() => issued.Value = statAmounts;
}
