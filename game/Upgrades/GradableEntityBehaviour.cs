using Core.PropertyTree;
using Engine.Scenes;
using Game.Entities;

namespace Game.Upgrades;

/// <summary>
/// The entity's own grade (owned or not), from its configuration node "Grades" (ENTITY/Grades or Grades/ENTITY); its
/// level is saved with the entity. Without configuration the entity has no grade.
/// </summary>
public class GradableEntityBehaviour : EntityBehaviour
{
    /// <summary>Price tables kept beside the behaviour for designers; the grade reads its configuration node.</summary>
    [Authored] public PropertyTreeAsset[] pricesConfig = [];

    public override string BehaviourId => Grade.IdGrades;

    public override Severity ConfigSeverity => Severity.Optional;

    /// <summary>None without configuration, and before the first frame.</summary>
    public EntityGrade? SelfGrade { get; private set; }

    protected override void Start()
    {
        if (config is null || entity is null) return;
        SelfGrade = new EntityGrade(config, entity);
        entity.Persist(SelfGrade.LevelStat);
    }
}
