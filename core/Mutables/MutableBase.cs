namespace Core.Mutables;

/// <summary>
/// Announces changes to parameterless listeners, in registration order. The listener list is created on the
/// first <see cref="Listen(Action)"/>. Listeners may subscribe or unsubscribe while a notification runs: the
/// running pass calls the listeners registered when it started.
/// </summary>
public abstract class MutableBase : IMutable
{
    private ListenerList<Action> parameterlessListeners;

    public void Listen(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        parameterlessListeners.Add(listener);
    }

    public void Forget(Action listener) => parameterlessListeners.Remove(listener);

    /// <summary>Whether any parameterless listener is registered.</summary>
    protected bool HasParameterlessListeners => parameterlessListeners.Count > 0;

    /// <summary>Listeners of both kinds now registered.</summary>
    internal virtual int ListenerCount => parameterlessListeners.Count;

    /// <summary>Calls every parameterless listener; a listener that throws is logged and the next one runs.</summary>
    public void Notify()
    {
        if (parameterlessListeners.Count == 0) return;
        var listeners = parameterlessListeners.BeginPass(out var count);
        // one protected region for the whole pass: a failure is logged and the walk resumes after the listener.
        // The walk counts with its own index and only writes down where it is, so that the handler's copy (which
        // lives in memory) is never read on the way
        var i = 0;
        while (true)
        {
            try
            {
                for (var next = i; next < count; next++)
                {
                    i = next;
                    listeners[next]();
                }
                break;
            }
            catch (Exception e)
            {
                ListenerList<Action>.LogFailure(e);
                i++;
            }
        }
        parameterlessListeners.EndPass(listeners);
    }
}
