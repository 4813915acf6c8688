using BenchmarkDotNet.Attributes;
using Core.PropertyTree;
using Core.Stats;
using Core.Trade;
using Engine.Assets;
using Game.Upgrades;

namespace Bench.Upgrades;

/// <summary>
/// What a purchase pad asks of the heap's grade on every physics step it pays: the level stat has just grown by a
/// share, and the remaining price (coins and gems) is wanted again. The peer is the shared price, built anew after
/// every change of the level and cloned for the payment, as the pad did before; ours refills the pad's kept value.
/// </summary>
[MemoryDiagnoser]
public class GradePriceBenchmarks
{
    private HeapGrade grade = null!;
    private IWealth? kept;
    private int step;

    [GlobalSetup]
    public void Setup()
    {
        var prices = new global::Core.PropertyTree.PropertyTree("Grades");
        PropertyTreeUtility.TryInsertSorted(prices, new PropertyTreeNumbersList("Coins", [0, 500]));
        PropertyTreeUtility.TryInsertSorted(prices, new PropertyTreeNumbersList("Gems", [0, 20]));
        prices.UpdateParent(null);
        grade = new HeapGrade(prices, new StatsManager(DataAsset.Create<StatsInfo>()));
        grade.TryCopyPriceNext(ref kept);
    }

    /// <summary>The next share of the level: the stat goes round through fractions of the first level.</summary>
    private double NextShare() => (++step % 50) / 51d;

    [Benchmark(Baseline = true)]
    public IWealth? SharedPriceRebuiltAndCloned()
    {
        grade.LevelStat.Value = NextShare();
        return grade.TryGetPriceNext(out var rest) ? rest.Clone() : null;
    }

    [Benchmark]
    public IWealth? KeptPriceRefilled()
    {
        grade.LevelStat.Value = NextShare();
        return grade.TryCopyPriceNext(ref kept) ? kept : null;
    }

    /// <summary>A heap's own grade, to be bought once.</summary>
    private sealed class HeapGrade : Grade
    {
        public HeapGrade(IPropertyTree prices, IStatsManager stats) : base("Self", 0, prices, stats) => ListenLevel();

        public override int LevelMax => 1;
    }
}
