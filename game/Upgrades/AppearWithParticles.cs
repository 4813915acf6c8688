using Engine.Rendering;
using Engine.Scenes;

namespace Game.Upgrades;

/// <summary>A burst of particles when the look changes (either way); nothing when the scene starts.</summary>
[Serializable]
public sealed class AppearWithParticles : IAppear
{
    [Authored] public ParticleEffect? ps;
    [Authored] public Transform? level;

    public void AppearInstant(bool isVisible) { }

    public void AppearAnimated(bool isVisible)
    {
        if (ps is { IsDestroyed: false } effect) effect.Play();
    }
}
