using Engine.Assets;
using Engine.Logging;
using Engine.Scenes;

namespace Core.Stats;

/// <summary>The descriptions of the game's stats (by id or by pattern) and the named stat groups.</summary>
public sealed class StatsInfo : DataAsset
{
    [Authored] public StatInfo[] stats = [];
    [Authored] public StatsGroupInfo[] groups = [];

    private readonly Dictionary<string, StatInfo> namedStats = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<StatInfo> patternedStats = [];
    private readonly Dictionary<string, StatsGroupInfo> namedGroups = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The description of every stat that matches nothing: no icon, metric-prefix numbers.</summary>
    public static readonly StatInfo DefaultStat = new(string.Empty, StatInfo.NumberFormat.MetricPrefix);

    protected override void OnEnable()
    {
        namedGroups.Clear();
        namedStats.Clear();
        patternedStats.Clear();
        foreach (var info in stats)
        {
            if (info.IsRegexPattern)
            {
                // compiled once here, so a bad pattern is reported once and never tried by a lookup
                if (info.TryCompile(out var error)) patternedStats.Add(info);
                else Log.ErrorFormat("Stat pattern '{0}' is not a valid regular expression and describes no stat: {1}", info.pattern, error);
                continue;
            }
            if (!namedStats.TryAdd(info.Id!, info)) Log.WarningFormat("Duplicate stat id: {0}", info.Id);
        }
        foreach (var group in groups)
        {
            group.Rebuild();
            if (!namedGroups.TryAdd(group.groupId, group)) Log.WarningFormat("Duplicate group id: {0}", group.groupId);
        }
        foreach (var group in groups)
        {
            if (string.IsNullOrWhiteSpace(group.extendGroupId)) continue;
            if (namedGroups.TryGetValue(group.extendGroupId, out var extended)) group.Extend(extended.stats);
        }
    }

    public StatInfo GetStatInfo(string? id)
    {
        if (id is null) return DefaultStat;
        if (namedStats.TryGetValue(id, out var named)) return named;
        foreach (var info in patternedStats)
            if (info.MatchId(id)) return info;
        return DefaultStat;
    }

    /// <summary>The named group, or a new empty group with that id (not added).</summary>
    public StatsGroupInfo GetGroupInfo(string groupId) =>
        namedGroups.TryGetValue(groupId, out var group) ? group : new StatsGroupInfo(groupId, []);
}
