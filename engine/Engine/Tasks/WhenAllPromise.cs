/*
 * Joins several tasks into one pooled promise. Create sets the countdown and watches each task,
 * Observe records each outcome, and the last one completes the core, which resumes the awaiter
 * inline. GetResult then recycles the promise, so the joined task can be read only once.
 */
using System.Threading.Tasks.Sources;
using Engine.Logging;

namespace Engine.Tasks;

/// <summary>
/// Completes when every watched task has completed. A failure wins over a cancellation; further failures are
/// logged so none is lost.
/// </summary>
internal sealed class WhenAllPromise : IValueTaskSource, ITaskObserver
{
    private PromiseCore<bool> core;
    private int pending;
    private Exception? fault;
    private OperationCanceledException? cancellation;

    public static ValueTask Create(ReadOnlySpan<ValueTask> tasks)
    {
        if (tasks.Length == 0) return default;
        var promise = PromisePool<WhenAllPromise>.Rent();
        var version = promise.core.Version;
        // The full count is set before watching, since finished tasks call Observe during the
        // loop: with three tasks, two of them done, pending goes 3, 2, 1 and the promise stays
        // open.
        promise.pending = tasks.Length;
        for (var i = 0; i < tasks.Length; i++) TaskWatch.Watch(promise, i, tasks[i]);
        return new ValueTask(promise, version);
    }

    public static ValueTask Create(IReadOnlyList<ValueTask> tasks)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        var count = tasks.Count;
        if (count == 0) return default;
        var promise = PromisePool<WhenAllPromise>.Rent();
        var version = promise.core.Version;
        promise.pending = count;
        for (var i = 0; i < count; i++) TaskWatch.Watch(promise, i, tasks[i]);
        return new ValueTask(promise, version);
    }

    public void Observe(int index, ValueTask task)
    {
        // Reading the result is what surfaces the task's failure; catching it here lets the
        // remaining tasks still be counted.
        try { task.GetAwaiter().GetResult(); }
        catch (OperationCanceledException e) { cancellation ??= e; }
        catch (Exception e)
        {
            if (fault is null) fault = e;
            else Log.Exception(e, "Another task of a when-all failed");
        }
        if (--pending > 0) return;
        // The first fault wins, then the first cancellation. Both fields are cleared before the
        // core completes, because the continuation may recycle and reuse this promise at once.
        var error = (Exception?)fault ?? cancellation;
        fault = null;
        cancellation = null;
        if (error is null) core.SetResult(true);
        else core.SetException(error);
    }

    public ValueTaskSourceStatus GetStatus(short token) => core.GetStatus(token);

    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
        core.OnCompleted(continuation, state, token, flags);

    public void GetResult(short token)
    {
        // TakeOutcome throws on a stale version or an unfinished promise before anything is
        // recycled, so a second read cannot put the promise in the pool twice. The error is thrown
        // last, once the promise is back.
        var error = core.TakeOutcome(token, out _);
        core.Reset();
        PromisePool<WhenAllPromise>.Return(this);
        error?.Throw();
    }
}
