using Core.Mutables;
using Engine.Animation;
using Engine.Scenes;
using Game.Entities;

namespace Game.Customers;

/// <summary>A spot at a heap where one customer stands and plays its action clip while the heap is empty.</summary>
public sealed class ActionPlace : EntityBehaviour
{
    [Authored] public AnimationClip? actionClip;

    /// <summary>The human at the place, or none.</summary>
    public Mutable<Human?> Actor { get; } = new();

    public AnimationClip? ActionClip => actionClip;

    public override Severity ConfigSeverity => Severity.None;

    /// <summary>Whether nobody holds the place: no actor, or an actor that no longer exists.</summary>
    public bool IsFree => Actor.Value is not { } actor || actor.IsDestroyed;
}
