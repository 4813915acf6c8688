using BenchmarkDotNet.Attributes;
using Core.Stats;
using Core.Trade;
using Engine.Assets;
using Engine.Injection;

namespace Bench.Core;

/// <summary>
/// One physics step of buying little by little: the payable part of a price, paying it awaited, and earning it back
/// (so every call pays the same), for a coins price and a price in coins and gems, beside the same arithmetic done
/// directly on the stats.
/// </summary>
[MemoryDiagnoser]
public class ExchangeBenchmarks
{
    private DependencyScope scope = null!;
    private Exchange exchange = null!;
    private StatsManager stats = null!;
    private readonly StatWealth coins = new("Coins", 10);
    private CompositeWealth both = null!;

    [GlobalSetup]
    public void Setup()
    {
        stats = new StatsManager(DataAsset.Create<StatsInfo>());
        stats.Create("Coins").Value = 1e6;
        stats.Create("Gems").Value = 1e6;
        both = new CompositeWealth([coins, new StatWealth("Gems", 2)]);
        var builder = new ScopeBuilder("bench");
        builder.RegisterInstance(DataAsset.Create<ExchangeConfig>(c => c.brokers = [new StatsBrokerConfig(), new CompositeBrokerConfig()]));
        builder.RegisterInstance(stats).As<IStatsManager>();
        builder.RegisterExchange();
        scope = DependencyScope.Build(builder);
        exchange = scope.Resolve<Exchange>();
    }

    [GlobalCleanup]
    public void Cleanup() => scope.Dispose();

    [Benchmark(Baseline = true)]
    public double DirectOnStats()
    {
        var part = 0d;
        if (stats.TryGet(coins.Id, out var stat) && coins.Amount <= stat.Value)
        {
            part = 1d;
            stat.Value -= coins.Amount;
            stat.Value += coins.Amount;
        }
        return part;
    }

    [Benchmark]
    public async ValueTask<double> CoinsThroughExchange()
    {
        var part = exchange.GetPayablePart(coins);
        if (await exchange.PayAsync(coins)) exchange.Earn(coins);
        return part;
    }

    [Benchmark]
    public async ValueTask<double> CoinsAndGemsThroughExchange()
    {
        var part = exchange.GetPayablePart(both);
        if (await exchange.PayAsync(both)) exchange.Earn(both);
        return part;
    }
}
