using Engine.Logging;

namespace Engine.Scenes;

/// <summary>
/// An event with one argument wired by content authors (for example a heap's "spawned objects count changed" with
/// the new count). Listeners are called in the order they were added; one that throws is logged and the others
/// still run. Clones of a template share its listeners, so wire template events to shared objects only.
/// </summary>
[Serializable]
public sealed class AuthoredEvent<T>
{
    private readonly List<Action<T>> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls the listeners present when the call begins; one added by a listener waits for the next call.</summary>
    public void Invoke(T value)
    {
        var count = listeners.Count;
        for (var i = 0; i < count && i < listeners.Count; i++)
        {
            try { listeners[i](value); }
            catch (Exception e) { Log.Exception(e, "An authored event listener failed"); }
        }
    }
}

/// <summary>
/// An event with two arguments wired by content authors (for example a converter's "will convert" with the cargo and
/// what it delivered). Listeners are called in the order they were added; one that throws is handed to the caller's
/// <c>onException</c> (logged when none is given) and the others still run.
/// </summary>
[Serializable]
public sealed class AuthoredEvent<T1, T2>
{
    private readonly List<Action<T1, T2>> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T1, T2> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T1, T2> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls the listeners present when the call begins; one added by a listener waits for the next call.</summary>
    public void Invoke(T1 first, T2 second, Action<Exception>? onException = null)
    {
        var count = listeners.Count;
        for (var i = 0; i < count && i < listeners.Count; i++)
        {
            try { listeners[i](first, second); }
            catch (Exception e)
            {
                if (onException != null) onException(e);
                else Log.Exception(e, "An authored event listener failed");
            }
        }
    }
}
