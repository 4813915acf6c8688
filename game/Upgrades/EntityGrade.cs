using Core.PropertyTree;
using Game.Entities;

namespace Game.Upgrades;

/// <summary>Whether an entity is owned: level 0 (not bought) or 1 (owned); its level stat is "SelfLevel".</summary>
public sealed class EntityGrade : Grade
{
    public const string IdSelf = "Self";

    public EntityGrade(IPropertyTree gradeConfig, Entity entity)
        : base(IdSelf, entity.Rank, gradeConfig, entity.FlatStats ?? throw new InvalidOperationException($"{entity.Path} has no stats yet: grades are made after the entity is injected."))
    {
        ListenLevel();
    }

    public override int LevelMax => 1;

    public bool IsOwned => Level >= 1;
}
