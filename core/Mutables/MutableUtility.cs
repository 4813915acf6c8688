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
    /// Completes with the next notified value. Cancelling <paramref name="cancellationToken"/> removes the listener
    /// and ends the wait as cancelled at once (on the thread of the synchronization context the wait began on); a
    /// change that arrives after the cancellation and before that ends it as cancelled too.
    /// </summary>
    public static ValueTask<T> WaitForChange<T>(this IReadOnlyMutable<T> source, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (cancellationToken.IsCancellationRequested) return ValueTask.FromCanceled<T>(cancellationToken);
        return new ChangeWait<T>(source, cancellationToken, quiet: false).Task;
    }

    /// <summary>
    /// Completes at the next notified change, or when <paramref name="cancellationToken"/> is cancelled, without
    /// throwing: the caller tells the two apart by the token. For races that cancel the losing wait every time.
    /// </summary>
    public static ValueTask WaitForChangeOrCancellation<T>(this IReadOnlyMutable<T> source, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (cancellationToken.IsCancellationRequested) return ValueTask.CompletedTask;
        return new ValueTask(new ChangeWait<T>(source, cancellationToken, quiet: true).Completion);
    }

    /// <summary>One wait for the next change: a listener that forgets itself when the change or the cancellation comes first.</summary>
    private sealed class ChangeWait<T>
    {
        private static readonly Action<object?> CancelCallback = state => ((ChangeWait<T>)state!).OnCancelled();
        private static readonly SendOrPostCallback CancelOnContext = state => ((ChangeWait<T>)state!).Cancel();

        private readonly IReadOnlyMutable<T> source;
        private readonly CancellationToken cancellationToken;
        private readonly bool quiet;
        private readonly TaskCompletionSource<T> completion = new();
        private readonly SynchronizationContext? context = SynchronizationContext.Current;
        private readonly CancellationTokenRegistration registration;
        private Action<T>? handler;

        public ChangeWait(IReadOnlyMutable<T> source, CancellationToken cancellationToken, bool quiet)
        {
            this.source = source;
            this.cancellationToken = cancellationToken;
            this.quiet = quiet;
            handler = OnChange;
            source.Listen(handler);
            if (cancellationToken.CanBeCanceled) registration = cancellationToken.Register(CancelCallback, this);
        }

        public ValueTask<T> Task => new(completion.Task);

        public Task Completion => completion.Task;

        private void OnChange(T value)
        {
            if (!TryForget()) return;
            registration.Unregister();
            if (cancellationToken.IsCancellationRequested) EndCancelled();
            else completion.TrySetResult(value);
        }

        /// <summary>Runs where the token was cancelled: the listener list belongs to the thread of the wait's context.</summary>
        private void OnCancelled()
        {
            if (context is null || ReferenceEquals(SynchronizationContext.Current, context)) Cancel();
            else context.Post(CancelOnContext, this);
        }

        private void Cancel()
        {
            if (TryForget()) EndCancelled();
        }

        private void EndCancelled()
        {
            if (quiet) completion.TrySetResult(default!);
            else completion.TrySetCanceled(cancellationToken);
        }

        /// <summary>Whether this call is the one that ended the wait (the change and the cancellation may race).</summary>
        private bool TryForget()
        {
            if (Interlocked.Exchange(ref handler, null) is not { } listening) return false;
            source.Forget(listening);
            return true;
        }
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
