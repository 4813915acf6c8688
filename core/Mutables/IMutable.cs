namespace Core.Mutables;

/// <summary>Something that announces changes to listeners without arguments.</summary>
public interface IMutable
{
    void Listen(Action listener);
    void Forget(Action listener);
}
