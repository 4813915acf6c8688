namespace Core.Stats;

public static class StatsManagerUtility
{
    public static IStat GetOrCreate(this IStatsManager manager, string id) =>
        manager.TryGet(id, out var stat) ? stat : manager.Create(id);

    /// <summary>The existing stat unchanged, or a new one set to <paramref name="defaultValue"/>.</summary>
    public static IStat GetOrCreate(this IStatsManager manager, string id, double defaultValue)
    {
        if (manager.TryGet(id, out var stat)) return stat;
        stat = manager.Create(id);
        stat.Value = defaultValue;
        return stat;
    }
}
