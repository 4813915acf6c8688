using Engine.Logging;

namespace Core.Messages;

/// <summary>
/// A typed message bus: a message reaches the listeners registered when it is sent, in registration order, and
/// is then gone. Listeners must not listen or forget on the same bus while a message is being sent: that
/// aborts the rest of the dispatch with an error raised to the sender.
/// </summary>
public sealed class Messenger<T> : IMessageReceiver<T>, IMessageSender<T>
{
    private readonly List<Action<T>> listeners = [];

    public int Count => listeners.Count;

    public void Listen(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void Forget(Action<T> listener) => listeners.Remove(listener);

    /// <summary>Calls every listener with the message; a listener that throws is logged and the next one runs.</summary>
    public void Send(T message)
    {
        foreach (var listener in listeners)
        {
            try { listener(message); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
