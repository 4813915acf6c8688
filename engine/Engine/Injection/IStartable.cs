namespace Engine.Injection;

/// <summary>An entry point started once after every entry point of its scope has been initialized.</summary>
public interface IStartable
{
    void Start();
}
