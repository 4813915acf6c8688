using Core.Ids;
using Core.PropertyTree;
using Game.Entities;

namespace Game.Upgrades;

/// <summary>
/// Makes every configured stat with prices upgradable: for each active entity behaviour of the entity's object and
/// below, each child of its configuration that is a list of values with a child "Grades" becomes a
/// <see cref="StatGrade"/>, its level saved with the entity (so Cargo's SpaceCapacity is upgraded by adding
/// Grades under it).
/// </summary>
public class GradableEntityStatsBehaviour : EntityBehaviour
{
    private readonly List<StatGrade> grades = [];

    public override Severity ConfigSeverity => Severity.None;

    /// <summary>The stat grades in creation order; empty before the first frame.</summary>
    public IReadOnlyList<StatGrade> Grades => grades;

    protected override void Start()
    {
        if (entity is null) return;
        foreach (var behaviour in entity.GetComponentsInChildren<EntityBehaviourBase>(includeInactive: false))
        {
            if (behaviour.Config is not { } behaviourConfig) continue;
            for (var i = 0; i < behaviourConfig.Count; i++)
            {
                var child = behaviourConfig[i];
                if (!Grade.IsGradable(child, out var gradeConfig) || !child.Is<IReadOnlyList<double>>(out _)) continue;
                var grade = new StatGrade(child, gradeConfig, entity);
                grades.Add(grade);
                entity.Persist(grade.LevelStat);
            }
        }
    }

    /// <summary>The grade of the stat <paramref name="statId"/> (identifier rules), if it has one.</summary>
    public bool TryGetGrade(string statId, out StatGrade grade)
    {
        foreach (var candidate in grades)
        {
            if (!IdUtility.EqualsId(candidate.Id, statId)) continue;
            grade = candidate;
            return true;
        }
        grade = null!;
        return false;
    }
}
