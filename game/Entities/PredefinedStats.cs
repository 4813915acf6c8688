using Core.PropertyTree;
using Core.Stats;
using Engine.Injection;
using Engine.Scenes;

namespace Game.Entities;

/// <summary>
/// Ensures a list of entity stats and stat groups before the first frame, each with an initial value (a number of
/// the same id in the configuration wins over the authored one) and, when asked, persistent.
/// </summary>
public class PredefinedStats : EntityBehaviour
{
    [Authored] public GroupInfo[] groups = [];
    [Authored] public StatInfo[] stats = [];

    private StatsInfo? info;

    public override Severity ConfigSeverity => Severity.Optional;

    [Inject]
    public void Inject(StatsInfo statsInfo) => info = statsInfo;

    protected override void Start()
    {
        foreach (var group in groups)
        {
            if (info is null) break;
            foreach (var statId in info.GetGroupInfo(group.Id).StatIds) Ensure(statId, group.InitialValue, group.IsPersistent);
        }
        foreach (var stat in stats) Ensure(stat.Id, stat.InitialValue, stat.IsPersistent);
    }

    private void Ensure(string statId, double initialValue, bool isPersistent)
    {
        if (config != null && config.Has<double>(statId, out var configured)) initialValue = configured.Value;
        RequireStat(statId, initialValue, isPersistent);
    }

    /// <summary>Every stat of a group of the stats description, with one initial value.</summary>
    [Serializable]
    public sealed class GroupInfo
    {
        public string groupId = string.Empty;
        public double initialValue;
        public bool isPersistent;

        public GroupInfo() { }

        public GroupInfo(string groupId, double initialValue = 0d, bool isPersistent = false)
        {
            this.groupId = groupId;
            this.initialValue = initialValue;
            this.isPersistent = isPersistent;
        }

        public string Id => groupId;
        public double InitialValue => initialValue;
        public bool IsPersistent => isPersistent;
    }

    /// <summary>One stat with its initial value.</summary>
    [Serializable]
    public sealed class StatInfo
    {
        public string statId = string.Empty;
        public double initialValue;
        public bool isPersistent;

        public StatInfo() { }

        public StatInfo(string statId, double initialValue = 0d, bool isPersistent = false)
        {
            this.statId = statId;
            this.initialValue = initialValue;
            this.isPersistent = isPersistent;
        }

        public string Id => statId;
        public double InitialValue => initialValue;
        public bool IsPersistent => isPersistent;
    }
}
