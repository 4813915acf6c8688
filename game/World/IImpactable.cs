using Core.Mutables;
using Engine.Scenes;

namespace Game.World;

/// <summary>Something a vacuum can work on: it hears when the work begins, every step of it, and when it ends.</summary>
public interface IImpactable
{
    /// <summary>The object the impactable belongs to.</summary>
    SceneObject SceneObject { get; }

    /// <summary>The impactor working on it, none when free.</summary>
    IReadOnlyMutable<Impactor?> Impactor { get; }

    void ImpactBegin(Impactor impactor);

    /// <summary>One physics step of work: <paramref name="dt"/> seconds at <paramref name="power"/> per second.</summary>
    void Impact(float dt, double power);

    void ImpactEnd(Impactor impactor);
}
