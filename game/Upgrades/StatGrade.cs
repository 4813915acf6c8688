using Core.Ids;
using Core.PropertyTree;
using Core.Stats;
using Game.Entities;

namespace Game.Upgrades;

/// <summary>
/// Raises one stat of an entity through a list of values by level (cargo capacity 10, 15, 25, …). The target stat
/// may be created after the grade; its value is applied as soon as it exists.
/// </summary>
public sealed class StatGrade : Grade
{
    private readonly IStatsManager stats;
    private readonly IReadOnlyList<double> values;
    private IStat? target;

    /// <param name="targetConfig">The values by level; its id is the target stat's id.</param>
    /// <param name="gradeConfig">The prices (its child "Grades").</param>
    public StatGrade(IPropertyTree targetConfig, IPropertyTree gradeConfig, Entity entity)
        : base(targetConfig.Id ?? string.Empty, entity.Rank, gradeConfig, StatsOf(entity))
    {
        TargetConfig = targetConfig;
        stats = StatsOf(entity);
        values = targetConfig.Is<IReadOnlyList<double>>(out var list) ? list : [];
        if (stats.TryGet(Id, out var existing)) target = existing;
        else stats.StatAdded += OnStatAdded;
        ListenLevel();
    }

    /// <summary>The configuration node of the values by level.</summary>
    public IPropertyTree TargetConfig { get; }

    /// <summary>The raised stat; none until the entity has it.</summary>
    public IStat? Target => target;

    public override int LevelMax => values.Count - 1;

    /// <summary>The value of <paramref name="targetLevel"/>; a level beyond the list gives the last value.</summary>
    public double GetTargetValue(int targetLevel)
    {
        if (values.Count == 0) return target?.Value ?? 0d;
        return values[Math.Clamp(targetLevel, 0, values.Count - 1)];
    }

    public double GetTargetValueNext() => GetTargetValue(Level + 1);

    protected override void UpdateTarget(int newLevel)
    {
        if (target != null && values.Count > 0) target.Value = GetTargetValue(newLevel);
    }

    private void OnStatAdded(IStat stat)
    {
        if (!IdUtility.EqualsId(stat.Id, Id)) return;
        stats.StatAdded -= OnStatAdded;
        target = stat;
        UpdateTarget(Level);
    }

    private static IStatsManager StatsOf(Entity entity) =>
        entity.FlatStats ?? throw new InvalidOperationException($"{entity.Path} has no stats yet: grades are made after the entity is injected.");
}
