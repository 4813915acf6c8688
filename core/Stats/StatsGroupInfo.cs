using Engine.Scenes;

namespace Core.Stats;

/// <summary>A named group of stat ids, optionally extended by the listed stats of another group.</summary>
[Serializable]
public sealed class StatsGroupInfo
{
    [Authored] public string groupId = string.Empty;
    [Authored] public string extendGroupId = string.Empty;
    [Authored] public string[] stats = [];
    private HashSet<string> statIds = new(StringComparer.OrdinalIgnoreCase);

    public StatsGroupInfo() { }

    public StatsGroupInfo(string groupId, string[] stats, string extendGroupId = "")
    {
        this.groupId = groupId;
        this.stats = stats;
        this.extendGroupId = extendGroupId;
    }

    public string Id => groupId;
    public string ExtendGroupId => extendGroupId;
    public IReadOnlySet<string> StatIds => statIds;

    /// <summary>Rebuilds the id set from the authored list (on load).</summary>
    internal void Rebuild() => statIds = new HashSet<string>(stats ?? [], StringComparer.OrdinalIgnoreCase);

    internal void Extend(IEnumerable<string> ids) => statIds.UnionWith(ids);
}
