namespace Engine.Injection;

/// <summary>An entry point called once right after its scope is built, before any <see cref="IStartable"/>.</summary>
public interface IInitializable
{
    void Initialize();
}
