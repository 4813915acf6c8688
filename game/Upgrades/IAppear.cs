namespace Game.Upgrades;

/// <summary>How a part of an entity's look comes and goes: at once (when the scene starts) or animated (when bought).</summary>
public interface IAppear
{
    void AppearInstant(bool isVisible);

    void AppearAnimated(bool isVisible);
}
