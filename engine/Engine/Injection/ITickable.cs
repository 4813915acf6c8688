namespace Engine.Injection;

/// <summary>An entry point ticked once per frame (after the behaviours' Update) from the frame after its scope was built.</summary>
public interface ITickable
{
    void Tick();
}
