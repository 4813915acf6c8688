using Engine.Scenes;

namespace Game.Upgrades;

/// <summary>Switches a scene object on or off, animated or not.</summary>
[Serializable]
public sealed class AppearWithActivity : IAppear
{
    [Authored] public SceneObject? appearable;

    public void AppearInstant(bool isVisible)
    {
        if (appearable is { IsDestroyed: false } obj && obj.ActiveSelf != isVisible) obj.SetActive(isVisible);
    }

    public void AppearAnimated(bool isVisible) => AppearInstant(isVisible);
}
