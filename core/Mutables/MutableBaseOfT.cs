namespace Core.Mutables;

/// <summary>
/// Announces changes to parameterless listeners and to listeners that receive the new value: the parameterless
/// ones first, then the typed ones, each in registration order.
/// </summary>
public class MutableBase<T> : MutableBase, IMutable<T>
{
    private ListenerList<Action<T>> parameterListeners;

    public void Listen(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        parameterListeners.Add(listener);
    }

    public void Forget(Action<T> listener) => parameterListeners.Remove(listener);

    internal override int ListenerCount => base.ListenerCount + parameterListeners.Count;

    /// <summary>Calls the parameterless listeners, then every typed listener with <paramref name="value"/>.</summary>
    public void Notify(T value)
    {
        if (HasParameterlessListeners) Notify();
        if (parameterListeners.Count == 0) return;
        var listeners = parameterListeners.BeginPass(out var count);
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
                    listeners[next](value);
                }
                break;
            }
            catch (Exception e)
            {
                ListenerList<Action<T>>.LogFailure(e);
                i++;
            }
        }
        parameterListeners.EndPass(listeners);
    }
}
