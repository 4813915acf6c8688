using Engine.Logging;

namespace Engine.Scenes;

/// <summary>
/// An event wired by content authors (for example a loading screen's "loading began"). Listeners are called in the
/// order they were added; one that throws is logged and the others still run. Clones of a template share its
/// listeners, so wire template events to shared objects only.
/// </summary>
[Serializable]
public sealed class AuthoredEvent
{
    private readonly List<Action> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void Invoke()
    {
        for (var i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](); }
            catch (Exception e) { Log.Exception(e, "An authored event listener failed"); }
        }
    }
}
