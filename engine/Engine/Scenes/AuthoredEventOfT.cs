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
