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
    protected bool HasParameterlessListeners => parameterlessListeners.Items is { Count: > 0 };

    /// <summary>Calls every parameterless listener; a listener that throws is logged and the next one runs.</summary>
    public void Notify()
    {
        var list = parameterlessListeners.BeginPass();
        if (list is null) return;
        // the walked list is never changed while walked (a change replaces it by a copy first); a pass that
        // never ends would only make the next change copy the list once more
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (var i = 0; i < span.Length; i++)
        {
            try { span[i](); }
            catch (Exception e) { ListenerList<Action>.LogFailure(e); }
        }
        parameterlessListeners.EndPass(list);
    }
}
