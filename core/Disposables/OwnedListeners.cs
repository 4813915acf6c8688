using Core.Messages;
using Core.Mutables;
using Engine.Scenes;

namespace Core.Disposables;

/// <summary>
/// Listening for as long as a component lives: each call adds the listener and has <paramref name="owner"/> forget it
/// when the component is destroyed (nothing to keep or undo in <c>OnDestroy</c>). Owning a listener allocates
/// nothing beyond the listener itself; a listener added to an already destroyed owner is forgotten at once.
/// </summary>
public static class OwnedListeners
{
    /// <summary>Listens to the values of <paramref name="source"/> until <paramref name="owner"/> is destroyed.</summary>
    public static void Listen<T>(this IMutable<T> source, Action<T> listener, Component owner)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(listener);
        ArgumentNullException.ThrowIfNull(owner);
        source.Listen(listener);
        owner.Own(source, listener, static (s, l) => ((IMutable<T>)s).Forget((Action<T>)l!));
    }

    /// <summary>Listens to the changes of <paramref name="source"/> until <paramref name="owner"/> is destroyed.</summary>
    public static void Listen(this IMutable source, Action listener, Component owner)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(listener);
        ArgumentNullException.ThrowIfNull(owner);
        source.Listen(listener);
        owner.Own(source, listener, static (s, l) => ((IMutable)s).Forget((Action)l!));
    }

    /// <summary>Like <see cref="Listen{T}(IMutable{T}, Action{T}, Component)"/>, then calls the listener with the current value.</summary>
    public static void ListenNow<T>(this IReadOnlyMutable<T> source, Action<T> listener, Component owner)
    {
        source.Listen(listener, owner);
        if (!owner.IsDestroyed) listener(source.Value);
    }

    /// <summary>Receives the messages of <paramref name="receiver"/> until <paramref name="owner"/> is destroyed.</summary>
    public static void Listen<T>(this IMessageReceiver<T> receiver, Action<T> listener, Component owner)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        ArgumentNullException.ThrowIfNull(listener);
        ArgumentNullException.ThrowIfNull(owner);
        receiver.Listen(listener);
        owner.Own(receiver, listener, static (r, l) => ((IMessageReceiver<T>)r).Forget((Action<T>)l!));
    }
}
