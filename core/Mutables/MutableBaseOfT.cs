using System.Buffers;
using Engine.Logging;

namespace Core.Mutables;

/// <summary>
/// Announces changes to parameterless listeners and to listeners that receive the new value: the parameterless
/// ones first, then the typed ones, each in registration order.
/// </summary>
public class MutableBase<T> : MutableBase, IMutable<T>
{
    private List<Action<T>>? parameterListeners;

    public void Listen(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        (parameterListeners ??= []).Add(listener);
    }

    public void Forget(Action<T> listener) => parameterListeners?.Remove(listener);

    /// <summary>Calls the parameterless listeners, then every typed listener with <paramref name="value"/>.</summary>
    public void Notify(T value)
    {
        Notify();
        var list = parameterListeners;
        if (list is null) return;
        var count = list.Count;
        if (count == 0) return;
        var scratch = ArrayPool<Action<T>>.Shared.Rent(count);
        list.CopyTo(0, scratch, 0, count);
        for (var i = 0; i < count; i++)
        {
            try { scratch[i](value); }
            catch (Exception e) { Log.Exception(e); }
        }
        ArrayPool<Action<T>>.Shared.Return(scratch);
    }
}
