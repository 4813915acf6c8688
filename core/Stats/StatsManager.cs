/*
 * Creates a stat on the first request for its id and returns that same object for later requests,
 * whatever their letter case.
 */
namespace Core.Stats;

/// <summary>The stats of one owner, by id ignoring case.</summary>
public sealed class StatsManager(StatsInfo? info) : IStatsManager
{
    private readonly Dictionary<string, IStat> stats = new(StringComparer.OrdinalIgnoreCase);

    public StatsInfo? Info { get; } = info;

    public IReadOnlyCollection<IStat> Stats => stats.Values;

    public event Action<IStat>? StatAdded;

    public IStat Create(string id)
    {
        if (stats.TryGetValue(id, out var existing)) return existing;
        var stat = new Stat(id, Info?.GetStatInfo(id) ?? StatsInfo.DefaultStat);
        stats.Add(id, stat);
        // Raised after the stat is stored, so a listener asking for the same id gets this one; its
        // value is still 0 here.
        StatAdded?.Invoke(stat);
        return stat;
    }

    public bool TryGet(string id, out IStat stat) => stats.TryGetValue(id, out stat!);
}
