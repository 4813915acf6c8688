using Core.Stats;

namespace Core.Trade;

/// <summary>
/// Amounts of stats of the scope's stats manager (in a scene, the scene entity, whose lookups climb to the root
/// entity's coins): payable when the stat exists and holds at least the amount; earning creates a missing stat.
/// </summary>
public sealed class StatsBroker(StatsBrokerConfig config, IStatsManager stats) : Broker<StatWealth, StatsBrokerConfig>(config)
{
    /// <summary>What a partial payable part is reduced by, so that the price scaled by it never exceeds the stat.</summary>
    public const double PartMargin = 2.220446049250313e-16;

    public IStatsManager Stats { get; } = stats;

    protected override string GetIconLabel(StatWealth wealth) => Describe(wealth).GetIconString();

    protected override string FormatAmount(StatWealth wealth) => Describe(wealth).Format(wealth.amount);

    protected override bool CanPay(StatWealth price) => Stats.TryGet(price.statId, out var stat) && price.amount <= stat.Value;

    protected override double GetPayablePart(StatWealth wealth)
    {
        if (!Stats.TryGet(wealth.statId, out var stat)) return 0d;
        var value = stat.Value;
        return wealth.amount <= value ? 1d : value / wealth.amount - PartMargin;
    }

    protected override void Pay(StatWealth price, Action<IWealth?, bool>? resultHandler)
    {
        var success = Stats.TryGet(price.statId, out var stat) && price.amount <= stat.Value;
        if (success) stat.Value -= price.amount;
        resultHandler?.Invoke(price, success);
    }

    protected override void Earn(StatWealth income, Action<IWealth?, bool>? resultHandler)
    {
        Stats.GetOrCreate(income.statId).Value += income.amount;
        resultHandler?.Invoke(income, true);
    }

    protected override void Listen(StatWealth wealth, Action callback) => Stats.GetOrCreate(wealth.statId).Listen(callback);

    protected override void Forget(StatWealth wealth, Action callback)
    {
        if (Stats.TryGet(wealth.statId, out var stat)) stat.Forget(callback);
    }

    private StatInfo Describe(StatWealth wealth) => Stats.Info?.GetStatInfo(wealth.statId) ?? StatsInfo.DefaultStat;
}
