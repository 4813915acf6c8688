using Core.Conditions;
using Core.Mutables;
using Core.Stats;
using Engine.Injection;

namespace Game.Entities;

/// <summary>True while a stat of the scope's entity (addressed by a path, created when absent) stands in a relation to a constant.</summary>
[Serializable]
public sealed class EntityStatConstantCondition : ConditionBase
{
    public string statPath = string.Empty;
    public Relation relation;
    public double constant;

    [NonSerialized] private IStat? stat;

    public override void Init(IResolver container)
    {
        var entity = container.Resolve<Entity>();
        stat = ((IStatsManager)entity).GetOrCreate(statPath);
        stat.ListenNow(Evaluate);
    }

    private void Evaluate(double value) => Value = relation.Match(value, constant);
}
