using Core.Disposables;
using Core.Stats;
using Game.Entities;

namespace Game.Analytics.Trackers;

/// <summary>
/// Follows the balances of its entity's resources (the stats of the "Resources" group of the entity's stats
/// descriptions): on every change the greatest balance so far (RESOURCE_max), and the sums of what came in
/// (RESOURCE_earn) and what went out (RESOURCE_spend), each under the entity's id. The balances at start are only
/// remembered.
/// </summary>
public sealed class AnalyticalResources : AnalyticalTracker
{
    public const string ResourcesGroup = "Resources";

    private readonly Dictionary<IStat, double> oldValues = [];

    /// <summary>The last value seen of each followed resource.</summary>
    public IReadOnlyDictionary<IStat, double> OldValues => oldValues;

    protected override void Start()
    {
        if (Analytics is null || !TryGetComponent<Entity>(out var entity) || entity.FlatStats is not { Info: { } info } stats) return;
        foreach (var id in info.GetGroupInfo(ResourcesGroup).StatIds)
        {
            var stat = stats.GetOrCreate(id);
            if (oldValues.ContainsKey(stat)) continue;
            oldValues[stat] = stat.Value;
            var scope = entity.Id;
            var names = (Max: stat.Id + "_max", Earn: stat.Id + "_earn", Spend: stat.Id + "_spend");
            stat.Listen(value => OnChanged(stat, scope, names, value), this);
        }
    }

    private void OnChanged(IStat stat, string scope, (string Max, string Earn, string Spend) names, double value)
    {
        if (Analytics is not { } analytics) return;
        analytics.SetTrackedMax(scope, names.Max, value);
        var old = oldValues[stat];
        if (value > old) analytics.SetTrackedSum(scope, names.Earn, value - old);
        else if (value < old) analytics.SetTrackedSum(scope, names.Spend, old - value);
        oldValues[stat] = value;
    }
}
