namespace Core.Stats;

/// <summary>An owner of stats: creates them on demand and announces each new one.</summary>
public interface IStatsManager
{
    StatsInfo? Info { get; }
    IReadOnlyCollection<IStat> Stats { get; }
    event Action<IStat>? StatAdded;
    IStat Create(string id);
    bool TryGet(string id, out IStat stat);
}
