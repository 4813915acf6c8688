using System.Runtime.ExceptionServices;
using System.Threading.Tasks.Sources;

namespace Engine.Tasks;

/// <summary>
/// The state of one pooled promise: outcome, continuation and the version that tells one use from the next.
/// Continuations run inline where the promise completes (a frame moment on the main thread); the awaiter's
/// synchronization context is not used because the frame loop already is the place to resume on.
/// </summary>
internal struct PromiseCore<TResult>
{
    private const string StaleMessage = "This task was already awaited; a frame task can be awaited only once.";

    private Action<object?>? continuation;
    private object? continuationState;
    private ExecutionContext? executionContext;
    private TResult? result;
    private ExceptionDispatchInfo? error;
    private bool completed;
    private short version;

    public readonly short Version => version;
    public readonly bool IsCompleted => completed;

    /// <summary>Forgets the last use and moves to the next version, so stale awaiters are rejected.</summary>
    public void Reset()
    {
        version++;
        completed = false;
        result = default;
        error = null;
        continuation = null;
        continuationState = null;
        executionContext = null;
    }

    public readonly void Validate(short token)
    {
        if (token != version) throw new InvalidOperationException(StaleMessage);
    }

    public readonly ValueTaskSourceStatus GetStatus(short token)
    {
        Validate(token);
        if (!completed) return ValueTaskSourceStatus.Pending;
        if (error is null) return ValueTaskSourceStatus.Succeeded;
        return error.SourceException is OperationCanceledException ? ValueTaskSourceStatus.Canceled : ValueTaskSourceStatus.Faulted;
    }

    public void OnCompleted(Action<object?> callback, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
    {
        Validate(token);
        if (continuation is not null) throw new InvalidOperationException(StaleMessage);
        if ((flags & ValueTaskSourceOnCompletedFlags.FlowExecutionContext) != 0) executionContext = ExecutionContext.Capture();
        if (completed)
        {
            Invoke(callback, state, executionContext);
            return;
        }
        continuation = callback;
        continuationState = state;
    }

    /// <summary>Reads the outcome of a completed use; the caller recycles the promise, then calls <see cref="Throw"/>.</summary>
    public readonly ExceptionDispatchInfo? TakeOutcome(short token, out TResult value)
    {
        Validate(token);
        if (!completed) throw new InvalidOperationException("The task has not completed yet; await it instead of reading its result.");
        value = result!;
        return error;
    }

    public void SetResult(TResult value)
    {
        result = value;
        Signal();
    }

    public void SetException(Exception exception)
    {
        error = ExceptionDispatchInfo.Capture(exception);
        Signal();
    }

    public void SetCanceled(CancellationToken token) => SetException(new OperationCanceledException(token));

    private void Signal()
    {
        if (completed) throw new InvalidOperationException("The task has already completed.");
        completed = true;
        var callback = continuation;
        if (callback is null) return;
        var state = continuationState;
        var context = executionContext;
        continuation = null;
        continuationState = null;
        executionContext = null;
        // the continuation may recycle this promise: touch nothing after it
        Invoke(callback, state, context);
    }

    private static void Invoke(Action<object?> callback, object? state, ExecutionContext? context)
    {
        if (context is null) callback(state);
        else ExecutionContext.Run(context, static s => { var (c, st) = ((Action<object?>, object?))s!; c(st); }, (callback, state));
    }
}
