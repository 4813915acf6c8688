/*
 * Joins tasks with results into one array through a pooled promise. Begin prepares the countdown
 * and the array, Observe stores each result at its task's index, and the last outcome completes
 * the core with the array or an error. GetResult hands the array over and recycles the promise.
 */
using System.Threading.Tasks.Sources;
using Engine.Logging;

namespace Engine.Tasks;

/// <summary>A <see cref="WhenAllPromise"/> that gathers the results, in the order of the tasks.</summary>
internal sealed class WhenAllPromise<T> : IValueTaskSource<T[]>, ITaskObserver<T>
{
    private PromiseCore<T[]> core;
    private T[] results = [];
    private int pending;
    private Exception? fault;
    private OperationCanceledException? cancellation;

    public static ValueTask<T[]> Create(ReadOnlySpan<ValueTask<T>> tasks)
    {
        if (tasks.Length == 0) return new ValueTask<T[]>([]);
        var promise = Begin(tasks.Length, out var version);
        for (var i = 0; i < tasks.Length; i++) TaskWatch<T>.Watch(promise, i, tasks[i]);
        return new ValueTask<T[]>(promise, version);
    }

    public static ValueTask<T[]> Create(IReadOnlyList<ValueTask<T>> tasks)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        var count = tasks.Count;
        if (count == 0) return new ValueTask<T[]>([]);
        var promise = Begin(count, out var version);
        for (var i = 0; i < count; i++) TaskWatch<T>.Watch(promise, i, tasks[i]);
        return new ValueTask<T[]>(promise, version);
    }

    private static WhenAllPromise<T> Begin(int count, out short version)
    {
        var promise = PromisePool<WhenAllPromise<T>>.Rent();
        version = promise.core.Version;
        promise.pending = count;
        // A new array for each use, because it becomes the caller's; only the promise itself is
        // pooled.
        promise.results = new T[count];
        return promise;
    }

    public void Observe(int index, ValueTask<T> task)
    {
        // The index fixes the slot whatever the finishing order: if task 2 ends before task 0, its
        // result still lands in results[2]. A failed task leaves its slot at the default value,
        // but then the whole array is withheld and the error is reported instead.
        try { results[index] = task.GetAwaiter().GetResult(); }
        catch (OperationCanceledException e) { cancellation ??= e; }
        catch (Exception e)
        {
            if (fault is null) fault = e;
            else Log.Exception(e, "Another task of a when-all failed");
        }
        if (--pending > 0) return;
        var error = (Exception?)fault ?? cancellation;
        fault = null;
        cancellation = null;
        // Detaches the array and clears the state before completing the core, since the
        // continuation runs inline and may rent this promise again, and an idle promise should not
        // hold the caller's array.
        var gathered = results;
        results = [];
        if (error is null) core.SetResult(gathered);
        else core.SetException(error);
    }

    public ValueTaskSourceStatus GetStatus(short token) => core.GetStatus(token);

    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
        core.OnCompleted(continuation, state, token, flags);

    public T[] GetResult(short token)
    {
        // The value is copied out before Reset, which clears the core's result. A stale or early
        // call throws here, leaving the promise untouched.
        var error = core.TakeOutcome(token, out var value);
        core.Reset();
        PromisePool<WhenAllPromise<T>>.Return(this);
        error?.Throw();
        return value;
    }
}
