/*
 * Backs one wait for a tween's end with a reusable object. Start binds the rented source to a
 * tween and token; then Complete, called when the tween finishes, or OnCanceled settles it,
 * whichever comes first. Consuming the result calls GetResult, which returns the source to the
 * manager's pool, so a ValueTask can be awaited only once.
 */
using System.Threading.Tasks.Sources;

namespace Engine.Tweening;

/// <summary>A pooled promise behind the <see cref="ValueTask{TResult}"/> of one wait for a tween's end.</summary>
internal sealed class TweenCompletionSource : IValueTaskSource<bool>
{
    private static readonly Action<object?> CancelCallback = static state => ((TweenCompletionSource)state!).OnCanceled();

    private readonly TweenManager manager;
    private ManualResetValueTaskSourceCore<bool> core;
    /// <summary>
    /// Null once settled: Complete and OnCanceled both test and clear it, because setting core
    /// twice would throw.
    /// </summary>
    private Tween? tween;
    private CancellationToken token;
    private CancellationTokenRegistration registration;

    public TweenCompletionSource(TweenManager manager)
    {
        this.manager = manager;
        core.RunContinuationsAsynchronously = false;
    }

    public ValueTask<bool> Start(Tween waitedTween, CancellationToken cancellationToken)
    {
        tween = waitedTween;
        token = cancellationToken;
        var version = core.Version;
        if (cancellationToken.CanBeCanceled) registration = cancellationToken.UnsafeRegister(CancelCallback, this);
        return new ValueTask<bool>(this, version);
    }

    /// <summary>The tween ended: the wait completes with whether it reached its end.</summary>
    public void Complete(bool completed)
    {
        if (tween is null) return;
        tween = null;
        registration.Dispose();
        registration = default;
        // May run the awaiting code inline, and that can pool this source through GetResult, so
        // the fields are cleared beforehand.
        core.SetResult(completed);
    }

    private void OnCanceled()
    {
        var waited = tween;
        if (waited is null) return;
        tween = null;
        // Otherwise the tween's end could complete this source after another wait has rented it.
        waited.RemoveWaiter(this);
        registration = default;
        core.SetException(new OperationCanceledException(token));
    }

    public bool GetResult(short version)
    {
        try
        {
            return core.GetResult(version);
        }
        finally
        {
            // In the finally block because core.GetResult throws for a cancelled wait; resetting
            // also changes the version, invalidating the old ValueTask.
            core.Reset();
            token = default;
            manager.ReturnSource(this);
        }
    }

    public ValueTaskSourceStatus GetStatus(short version) => core.GetStatus(version);

    public void OnCompleted(Action<object?> continuation, object? state, short version, ValueTaskSourceOnCompletedFlags flags) =>
        core.OnCompleted(continuation, state, version, flags);
}
