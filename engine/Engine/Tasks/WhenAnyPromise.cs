/*
 * Waits on several tasks at once and yields the index of the first to end, using pooled promises.
 * Create rents a promise through Begin and gives it to TaskWatch as the observer of each task;
 * every ended task arrives in Observe, and the awaiter reads the outcome through GetResult. Both
 * paths finish in TryRecycle, so whichever comes last returns the promise to its pool. The fields
 * change without locks, so these calls must not overlap.
 */
using System.Threading.Tasks.Sources;
using Engine.Logging;

namespace Engine.Tasks;

/// <summary>
/// Completes with the index of the first watched task to complete, or with its failure or cancellation. The other
/// tasks go on; their results are read when they end (a failure is logged), and the promise is recycled only
/// once all of them have ended and its own result was read.
/// </summary>
internal sealed class WhenAnyPromise : IValueTaskSource<int>, ITaskObserver
{
    private PromiseCore<int> core;
    private int pending;
    private bool decided;
    private bool taken;

    public static ValueTask<int> Create(ReadOnlySpan<ValueTask> tasks)
    {
        if (tasks.Length == 0) throw new ArgumentException("A when-any needs at least one task.", nameof(tasks));
        var promise = Begin(tasks.Length, out var version);
        for (var i = 0; i < tasks.Length; i++) TaskWatch.Watch(promise, i, tasks[i]);
        return new ValueTask<int>(promise, version);
    }

    public static ValueTask<int> Create(IReadOnlyList<ValueTask> tasks)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        var count = tasks.Count;
        if (count == 0) throw new ArgumentException("A when-any needs at least one task.", nameof(tasks));
        var promise = Begin(count, out var version);
        for (var i = 0; i < count; i++) TaskWatch.Watch(promise, i, tasks[i]);
        return new ValueTask<int>(promise, version);
    }

    private static WhenAnyPromise Begin(int count, out short version)
    {
        var promise = PromisePool<WhenAnyPromise>.Rent();
        version = promise.core.Version;
        // Holds the full count before the first task is watched, so a task reported during the
        // watch loop cannot bring it to zero early.
        promise.pending = count;
        return promise;
    }

    public void Observe(int index, ValueTask task)
    {
        Exception? error = null;
        try { task.GetAwaiter().GetResult(); }
        catch (Exception e) { error = e; }
        pending--;
        if (!decided)
        {
            // Set before the core is completed: should that run the awaiter inline and recycle the
            // promise, a later write would leave a pooled promise marked as decided.
            decided = true;
            if (error is null) core.SetResult(index);
            else core.SetException(error);
        }
        else if (error is not null and not OperationCanceledException)
        {
            Log.Exception(error, "A task of a when-any failed after another one had finished");
        }
        TryRecycle();
    }

    private void TryRecycle()
    {
        // With three tasks, the first to end leaves pending at 2. Reading the result sets taken,
        // but the promise stays out of the pool until the other two bring pending to 0.
        if (pending > 0 || !taken) return;
        core.Reset();
        decided = false;
        taken = false;
        PromisePool<WhenAnyPromise>.Return(this);
    }

    public ValueTaskSourceStatus GetStatus(short token)
    {
        RejectTaken();
        return core.GetStatus(token);
    }

    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
    {
        RejectTaken();
        core.OnCompleted(continuation, state, token, flags);
    }

    public int GetResult(short token)
    {
        RejectTaken();
        var error = core.TakeOutcome(token, out var value);
        taken = true;
        TryRecycle();
        error?.Throw();
        return value;
    }

    private void RejectTaken()
    {
        if (taken) throw new InvalidOperationException("This task was already awaited; a frame task can be awaited only once.");
    }
}
