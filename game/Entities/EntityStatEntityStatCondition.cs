using Core.Conditions;
using Core.Stats;
using Engine.Injection;

namespace Game.Entities;

/// <summary>True while one stat of the scope's entity stands in a relation to another (both addressed by paths, created when absent).</summary>
[Serializable]
public sealed class EntityStatEntityStatCondition : ConditionBase
{
    public string leftPath = string.Empty;
    public Relation relation;
    public string rightPath = string.Empty;

    [NonSerialized] private IStat? left;
    [NonSerialized] private IStat? right;

    public override void Init(IResolver container)
    {
        var entity = (IStatsManager)container.Resolve<Entity>();
        left = entity.GetOrCreate(leftPath);
        right = entity.GetOrCreate(rightPath);
        left.Listen(Evaluate);
        right.Listen(Evaluate);
        Evaluate();
    }

    private void Evaluate() => Value = relation.Match(left!.Value, right!.Value);
}
