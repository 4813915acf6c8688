namespace Core.Messages;

/// <summary>The receiving side of a message bus.</summary>
public interface IMessageReceiver<out T>
{
    void Listen(Action<T> listener);
    void Forget(Action<T> listener);
}
