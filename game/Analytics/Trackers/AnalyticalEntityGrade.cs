using Core.Disposables;
using Game.Upgrades;

namespace Game.Analytics.Trackers;

/// <summary>
/// Reports "upgrade" (the entity's descriptor and its new whole level) when the whole level of its entity's own grade
/// changes: paying a level in parts moves the level stat through fractions, and only reaching the next whole level
/// counts. The level at start is only remembered.
/// </summary>
public sealed class AnalyticalEntityGrade : AnalyticalStatTracker
{
    public const string EventName = "upgrade";

    private GradableEntityBehaviour? gradable;
    private EntityGrade? grade;
    private int level;

    protected override bool TryLookup() => (gradable = GetComponent<GradableEntityBehaviour>()) != null;

    protected override void Subscribe()
    {
        grade = gradable?.SelfGrade;
        if (grade is null) return;
        level = grade.Level;
        grade.LevelStat.Listen(OnLevel, this);
    }

    private void OnLevel(double value)
    {
        // the grade follows its level stat before this tracker does
        if (grade is null || grade.Level == level || gradable?.Entity is not { } entity) return;
        level = grade.Level;
        Analytics?.LogSparseEvent(EventName, ("id", entity.Descriptor), ("level", level));
    }
}
