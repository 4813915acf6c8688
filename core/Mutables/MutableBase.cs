using System.Buffers;
using Engine.Logging;

namespace Core.Mutables;

/// <summary>
/// Announces changes to parameterless listeners, in registration order. The listener list is created on the
/// first <see cref="Listen(Action)"/>; a notification copies the listeners into a pooled scratch array so that
/// listeners may subscribe or unsubscribe while it runs.
/// </summary>
public abstract class MutableBase : IMutable
{
    private List<Action>? parameterlessListeners;

    public void Listen(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        (parameterlessListeners ??= []).Add(listener);
    }

    public void Forget(Action listener) => parameterlessListeners?.Remove(listener);

    /// <summary>Calls every parameterless listener; a listener that throws is logged and the next one runs.</summary>
    public void Notify() => Dispatch(parameterlessListeners);

    private static void Dispatch(List<Action>? list)
    {
        if (list is null) return;
        var count = list.Count;
        if (count == 0) return;
        var scratch = ArrayPool<Action>.Shared.Rent(count);
        list.CopyTo(0, scratch, 0, count);
        for (var i = 0; i < count; i++)
        {
            try { scratch[i](); }
            catch (Exception e) { Log.Exception(e); }
        }
        ArrayPool<Action>.Shared.Return(scratch);
    }
}
