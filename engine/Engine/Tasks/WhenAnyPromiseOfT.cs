/*
 * Yields the index and the result of the first of several typed tasks to end, while the later ones
 * are still observed so their failures get logged. Create counts and watches the tasks, Observe
 * completes the core once, and GetResult hands the pair to the single awaiter. The promise is
 * reusable only after its last task has ended and its outcome was taken, in either order.
 */
using System.Threading.Tasks.Sources;
using Engine.Logging;

namespace Engine.Tasks;

/// <summary>A <see cref="WhenAnyPromise"/> that also hands out the first task's result.</summary>
internal sealed class WhenAnyPromise<T> : IValueTaskSource<(int Index, T Result)>, ITaskObserver<T>
{
    private PromiseCore<(int Index, T Result)> core;
    private int pending;
    private bool decided;
    private bool taken;

    public static ValueTask<(int Index, T Result)> Create(ReadOnlySpan<ValueTask<T>> tasks)
    {
        if (tasks.Length == 0) throw new ArgumentException("A when-any needs at least one task.", nameof(tasks));
        var promise = Begin(tasks.Length, out var version);
        for (var i = 0; i < tasks.Length; i++) TaskWatch<T>.Watch(promise, i, tasks[i]);
        return new ValueTask<(int Index, T Result)>(promise, version);
    }

    public static ValueTask<(int Index, T Result)> Create(IReadOnlyList<ValueTask<T>> tasks)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        // Read once, so that pending equals the number of tasks watched below.
        var count = tasks.Count;
        if (count == 0) throw new ArgumentException("A when-any needs at least one task.", nameof(tasks));
        var promise = Begin(count, out var version);
        for (var i = 0; i < count; i++) TaskWatch<T>.Watch(promise, i, tasks[i]);
        return new ValueTask<(int Index, T Result)>(promise, version);
    }

    private static WhenAnyPromise<T> Begin(int count, out short version)
    {
        var promise = PromisePool<WhenAnyPromise<T>>.Rent();
        version = promise.core.Version;
        promise.pending = count;
        return promise;
    }

    public void Observe(int index, ValueTask<T> task)
    {
        Exception? error = null;
        // Stays default when the task fails, but then only the error reaches the core.
        T result = default!;
        try { result = task.GetAwaiter().GetResult(); }
        catch (Exception e) { error = e; }
        pending--;
        if (!decided)
        {
            decided = true;
            if (error is null) core.SetResult((index, result));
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
        if (pending > 0 || !taken) return;
        core.Reset();
        decided = false;
        taken = false;
        PromisePool<WhenAnyPromise<T>>.Return(this);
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

    public (int Index, T Result) GetResult(short token)
    {
        RejectTaken();
        var error = core.TakeOutcome(token, out var value);
        // The outcome is in locals by now, so the reset in TryRecycle cannot lose it. Throwing
        // comes last so that a failed promise is recycled too.
        taken = true;
        TryRecycle();
        error?.Throw();
        return value;
    }

    /// <summary>
    /// While other tasks are still running the core is not yet reset after the first read, so this
    /// flag is what turns away a second await in that time.
    /// </summary>
    private void RejectTaken()
    {
        if (taken) throw new InvalidOperationException("This task was already awaited; a frame task can be awaited only once.");
    }
}
