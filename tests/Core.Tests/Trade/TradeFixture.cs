using Core.Stats;
using Core.Trade;
using Engine.Assets;
using Engine.Injection;
using Engine.Localization;
using Engine.Logging;
using Engine.UI;

namespace Core.Tests.Trade;

/// <summary>
/// A started exchange with the three brokers over one stats manager: coins shown with the tintable "coins" icon,
/// gems with the "gems" icon, both as whole numbers; the free text comes from a small English table.
/// </summary>
internal sealed class TradeFixture : IDisposable
{
    public readonly CapturingLogSink Log = new();
    public readonly StatsManager Stats;
    public readonly DependencyScope Scope;
    public readonly Exchange Exchange;

    public TradeFixture(params IBrokerConfig[] brokers)
    {
        var info = DataAsset.Create<StatsInfo>(i => i.stats =
        [
            new StatInfo("Coins", StatInfo.NumberFormat.Precision0, SpriteSheet.Default.Get("coins"), iconTintable: true),
            new StatInfo("Gems", StatInfo.NumberFormat.Precision0, SpriteSheet.Default.Get("gems")),
        ]);
        Stats = new StatsManager(info);
        var strings = new StringDatabase(Path.GetTempPath());
        strings.AddTable(new StringTable(StringDatabase.DefaultTableName, "en", new Dictionary<string, string> { ["WealthFree"] = "Free!" }));
        var config = DataAsset.Create<ExchangeConfig>(c =>
        {
            c.Name = "ExchangeConfig";
            c.brokers = brokers.Length > 0 ? brokers : [new FreeBrokerConfig(), new StatsBrokerConfig(), new CompositeBrokerConfig()];
        });
        var builder = new ScopeBuilder("trade");
        builder.RegisterInstance(config);
        builder.RegisterInstance(Stats).As<IStatsManager>();
        builder.RegisterInstance(strings);
        builder.RegisterExchange();
        Scope = DependencyScope.Build(builder);
        Exchange = Scope.Resolve<Exchange>();
    }

    public double this[string statId]
    {
        get => Stats.GetOrCreate(statId).Value;
        set => Stats.GetOrCreate(statId).Value = value;
    }

    public static StatWealth Coins(double amount) => new("Coins", amount);

    public static StatWealth Gems(double amount) => new("Gems", amount);

    public static CompositeWealth Of(params IWealth[] parts) => new(parts);

    public void Dispose()
    {
        Scope.Dispose();
        Log.Dispose();
    }
}

/// <summary>A value of a class no broker handles.</summary>
internal sealed class Voucher : IWealth
{
    public void Multiply(double ratio) { }

    public IWealth Clone() => new Voucher();
}
