namespace Core.Mutables;

/// <summary>Listen now, listen once and wait for the next change of an observable value.</summary>
public static class MutableUtility
{
    /// <summary>Registers <paramref name="listener"/>, then calls it at once with the current value.</summary>
    public static void ListenNow<T>(this IReadOnlyMutable<T> source, Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(listener);
        source.Listen(listener);
        listener(source.Value);
    }

    /// <summary>Calls <paramref name="listener"/> with the next notified value only.</summary>
    public static void ListenOnce<T>(this IReadOnlyMutable<T> source, Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(listener);
        new OnceHandler<T>(source, listener).Subscribe();
    }

    /// <summary>
    /// Completes with the next notified value, or as cancelled when <paramref name="cancellationToken"/> has been
    /// cancelled by the time that change arrives (cancelling alone does not end the wait).
    /// </summary>
    public static ValueTask<T> WaitForChange<T>(this IReadOnlyMutable<T> source, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(source);
        var completion = new TaskCompletionSource<T>();
        source.ListenOnce(value =>
        {
            if (cancellationToken.IsCancellationRequested) completion.TrySetCanceled(cancellationToken);
            else completion.TrySetResult(value);
        });
        return new ValueTask<T>(completion.Task);
    }

    private sealed class OnceHandler<T>(IReadOnlyMutable<T> source, Action<T> listener)
    {
        private Action<T>? handler;

        public void Subscribe()
        {
            handler = Handle;
            source.Listen(handler);
        }

        private void Handle(T value)
        {
            if (handler is null) return;
            source.Forget(handler);
            handler = null;
            listener(value);
        }
    }
}
