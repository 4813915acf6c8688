using Core.Ids;
using Core.Mutables;
using Core.PropertyTree;
using Core.Stats;
using Core.Trade;
using Core.Utility;
using Engine.Logging;

namespace Game.Upgrades;

/// <summary>
/// The upgrade level of one thing, with a price for each next level. The level is the entity stat <c>Id</c>+"Level",
/// and it may hold a fraction: 2.35 is level 2 with 35 % of the price of level 3 paid. Prices come either from one
/// price node (one list element per level) or from children "Price1", "Price2", … (one node per level, one list
/// element per entity rank).
/// </summary>
public abstract class Grade
{
    public const string IdLevel = "Level";
    public const string IdGrades = "Grades";
    public const string IdPrice = "Price";

    /// <summary>A paid fraction of at most this is none.</summary>
    public const double ProgressTolerance = 2.220446049250313e-16;

    private const string PriceIndexOutOfRange = "[{0}] Price index is out of range: {1}";

    private readonly int rank;
    // one node of all prices, or one node per level (index = level) when perLevel
    private readonly IPropertyTree?[]? priceConfigs;
    private readonly bool perLevel;
    private readonly IStat levelStat;
    private int level = -1;
    private IWealth? nextPriceCache;
    // the whole price of the level after fullPriceLevel, never handed out
    private IWealth? fullPriceNext;
    private int fullPriceLevel = int.MinValue;

    protected Grade(string targetId, int rank, IPropertyTree gradeConfig, IStatsManager stats)
    {
        ArgumentNullException.ThrowIfNull(targetId);
        ArgumentNullException.ThrowIfNull(gradeConfig);
        ArgumentNullException.ThrowIfNull(stats);
        Id = targetId;
        this.rank = rank;
        for (var i = 0; i < gradeConfig.Count; i++)
        {
            var child = gradeConfig[i];
            if (!IsPriceOfLevel(child.Id, out var index))
            {
                priceConfigs = [gradeConfig];
                perLevel = false;
                break;
            }
            if (priceConfigs is null)
            {
                priceConfigs = new IPropertyTree?[gradeConfig.Count + 1];
                perLevel = true;
            }
            if (index >= 0 && index < priceConfigs.Length) priceConfigs[index] = child;
            else Log.ErrorFormat(PriceIndexOutOfRange, gradeConfig.GetPath("/"), child.Id);
        }
        // nothing to pay for the first level: it is had from the start (an entity without purchase price is owned)
        levelStat = stats.GetOrCreate(Id + IdLevel, TryGetPrice(1, out _) ? 0d : 1d);
    }

    /// <summary>The target stat's id for a stat grade, "Self" for an entity grade.</summary>
    public string Id { get; }

    /// <summary>The whole level; setting it writes that whole number into the level stat, dropping a paid fraction.</summary>
    public int Level
    {
        get => level;
        set => levelStat.Value = value;
    }

    /// <summary>The paid fraction of the next level, in [0, 1).</summary>
    public double LevelProgress
    {
        get
        {
            var value = levelStat.Value;
            return value - Math.Floor(value);
        }
    }

    public IStat LevelStat => levelStat;

    public abstract int LevelMax { get; }

    /// <summary>Whether <paramref name="config"/> has prices (a child "Grades"), and that child.</summary>
    public static bool IsGradable(IPropertyTree config, out IPropertyTree gradeConfig) => config.Has(IdGrades, out gradeConfig);

    /// <summary>The full price of reaching <paramref name="targetLevel"/>; a new value on every call, the caller may change it.</summary>
    public bool TryGetPrice(int targetLevel, out IWealth price)
    {
        price = null!;
        if (priceConfigs is null || targetLevel < 0) return false;
        if (!perLevel) return WealthConfigUtility.HasWealth(priceConfigs[0], targetLevel, out price);
        return targetLevel < priceConfigs.Length && priceConfigs[targetLevel] is { } node && WealthConfigUtility.HasWealth(node, rank, out price);
    }

    /// <summary>
    /// What remains to be paid for the next level: its price less the paid fraction. Kept until the level stat
    /// changes; shared with other callers, so clone it before changing it. False at the last level and for a level
    /// without price.
    /// </summary>
    public bool TryGetPriceNext(out IWealth price)
    {
        if (nextPriceCache != null)
        {
            price = nextPriceCache;
            return true;
        }
        if (!TryCopyPriceNext(ref nextPriceCache))
        {
            price = null!;
            return false;
        }
        price = nextPriceCache!;
        return true;
    }

    /// <summary>
    /// What remains to be paid for the next level, written into the caller's own <paramref name="remaining"/> (made
    /// when null or of another form, reused otherwise): for those who follow the price while it is paid off. False at
    /// the last level and for a level without price, with <paramref name="remaining"/> left as it was.
    /// </summary>
    public bool TryCopyPriceNext(ref IWealth? remaining)
    {
        if (fullPriceLevel != level)
        {
            fullPriceLevel = level;
            fullPriceNext = level < LevelMax && TryGetPrice(level + 1, out var full) ? full : null;
        }
        if (fullPriceNext is null) return false;
        if (remaining is null || !remaining.TryCopyFrom(fullPriceNext)) remaining = fullPriceNext.Clone();
        var progress = LevelProgress;
        if (progress > ProgressTolerance) remaining.Multiply(1d - progress);
        return true;
    }

    /// <summary>Follows the level stat: the remaining price is computed afresh, and a new whole level is applied.</summary>
    public void LevelStatListener(double levelStatValue)
    {
        nextPriceCache = null;
        var whole = Truncate(levelStatValue);
        if (whole == level) return;
        level = whole;
        UpdateTarget(whole);
    }

    /// <summary>Applies a new whole level to what the grade controls.</summary>
    protected virtual void UpdateTarget(int newLevel) { }

    /// <summary>Starts following the level stat, with a first call for its current value.</summary>
    protected void ListenLevel() => levelStat.ListenNow(LevelStatListener);

    /// <summary>"Price" (letters in any case) followed by a whole number, the level.</summary>
    private static bool IsPriceOfLevel(string? id, out int index)
    {
        index = 0;
        return id != null && id.Length > IdPrice.Length && IdUtility.StartsWithId(id, IdPrice) && StringUtility.IsInt(id, IdPrice.Length, out index);
    }

    private static int Truncate(double value)
    {
        if (double.IsNaN(value)) return 0;
        if (value >= int.MaxValue) return int.MaxValue;
        if (value <= int.MinValue) return int.MinValue;
        return (int)value;
    }

    public override string ToString() => $"{Id} {levelStat.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)}/{LevelMax}";
}
