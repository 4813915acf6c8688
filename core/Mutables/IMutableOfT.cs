namespace Core.Mutables;

/// <summary>Something that announces its new value to typed listeners.</summary>
public interface IMutable<out T> : IMutable
{
    void Listen(Action<T> listener);
    void Forget(Action<T> listener);
}
