using System.Threading.Tasks.Sources;

namespace Engine.Tasks;

/// <summary>
/// A pooled wait polled by a frame queue: it checks its token, then asks <see cref="IsDone"/>, and completes the
/// awaiting code inline at its frame moment. The promise goes back to its pool when the awaiter reads the result.
/// </summary>
internal abstract class FramePromise<TSelf> : IValueTaskSource, IFrameItem where TSelf : FramePromise<TSelf>, new()
{
    private PromiseCore<bool> core;

    protected CancellationToken Token { get; private set; }
    protected FrameScheduler Scheduler { get; private set; } = null!;

    protected static TSelf Rent(FrameScheduler scheduler, CancellationToken token)
    {
        var promise = PromisePool<TSelf>.Rent();
        promise.Scheduler = scheduler;
        promise.Token = token;
        return promise;
    }

    /// <summary>Queues the promise at its moment and hands out the task for this use.</summary>
    protected ValueTask Start(FrameMoment moment)
    {
        Scheduler.Enqueue(moment, this);
        return new ValueTask(this, core.Version);
    }

    /// <summary>True when the wait is over; an exception ends the wait with it.</summary>
    protected abstract bool IsDone();

    /// <summary>Drops the references of this use.</summary>
    protected abstract void Clear();

    public bool MoveNext()
    {
        if (Token.IsCancellationRequested)
        {
            core.SetCanceled(Token);
            return false;
        }
        bool done;
        try { done = IsDone(); }
        catch (Exception e)
        {
            core.SetException(e);
            return false;
        }
        if (!done) return true;
        core.SetResult(true);
        return false;
    }

    public void Abort() => core.SetException(FrameScheduler.StoppedException(Token));

    public ValueTaskSourceStatus GetStatus(short token) => core.GetStatus(token);

    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
        core.OnCompleted(continuation, state, token, flags);

    public void GetResult(short token)
    {
        var error = core.TakeOutcome(token, out _);
        Clear();
        core.Reset();
        Token = default;
        Scheduler = null!;
        PromisePool<TSelf>.Return((TSelf)this);
        error?.Throw();
    }
}
