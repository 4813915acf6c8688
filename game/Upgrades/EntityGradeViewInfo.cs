using Core.Conditions;
using Engine.Scenes;

namespace Game.Upgrades;

/// <summary>One part of an entity's look: shown while the entity's level stands in <see cref="Relation"/> to the threshold.</summary>
[Serializable]
public sealed class EntityGradeViewInfo
{
    [Authored] public Relation relation = Relation.GreaterOrEqual;
    [Authored] public int threshold = 1;
    [Authored] public IAppear? appear;
    private bool? wasVisible;

    /// <summary>The relation; one left at <see cref="Core.Conditions.Relation.Never"/> means at least the threshold.</summary>
    public Relation Relation => relation == Relation.Never ? Relation.GreaterOrEqual : relation;

    public bool? WasVisible => wasVisible;

    public void Apply(int currentLevel) => Apply(currentLevel, animated: false);

    public void ApplyAnimated(int currentLevel) => Apply(currentLevel, animated: true);

    private void Apply(int level, bool animated)
    {
        var visible = Relation.Match(level, threshold);
        if (wasVisible == visible) return;
        if (animated) appear?.AppearAnimated(visible);
        else appear?.AppearInstant(visible);
        wasVisible = visible;
    }
}
