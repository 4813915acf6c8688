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

    /// <summary>Calls the parameterless listeners, then every typed listener with <paramref name="value"/>.</summary>
    public void Notify(T value)
    {
        if (HasParameterlessListeners) Notify();
        var list = parameterListeners.BeginPass();
        if (list is null) return;
        // the walked list is never changed while walked (a change replaces it by a copy first); a pass that
        // never ends would only make the next change copy the list once more
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (var i = 0; i < span.Length; i++)
        {
            try { span[i](value); }
            catch (Exception e) { ListenerList<Action<T>>.LogFailure(e); }
        }
        parameterListeners.EndPass(list);
    }
}
