using Core.Disposables;
using Engine.Scenes;
using Game.Upgrades;

namespace Game.Analytics.Trackers;

/// <summary>Reports "upgrade" (the stat's id and its level stat's value) on every change of a stat grade's level stat.</summary>
public sealed class AnalyticalGrades : AnalyticalStatTracker
{
    public const string EventName = AnalyticalEntityGrade.EventName;

    private GradableEntityStatsBehaviour? gradable;

    protected override bool TryLookup() => (gradable = GetComponent<GradableEntityStatsBehaviour>()) != null;

    protected override void Subscribe()
    {
        if (gradable is null) return;
        foreach (var grade in gradable.Grades)
        {
            var id = grade.Id;
            var analytics = Analytics;
            grade.LevelStat.Listen(level => analytics?.LogSparseEvent(EventName, ("id", id), ("level", level)), this);
        }
    }
}
