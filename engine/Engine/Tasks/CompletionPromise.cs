/*
 * The first TrySet call wins: it stores the outcome under the gate, and Resume then hands the
 * registered continuations to Dispatch. OnCompleted takes the same gate, so a continuation either
 * joins the list before completion or is dispatched by its own caller, and none is lost between
 * the two. The outcome is not reset afterwards, which is why the tokens are ignored and repeated
 * awaits work.
 */
using System.Runtime.ExceptionServices;
using System.Threading.Tasks.Sources;
using Engine.Logging;
using Engine.Loop;

namespace Engine.Tasks;

/// <summary>
/// The shared state of a completion source: completed once, awaitable any number of times, before or after it
/// completes. Completing it on the main thread resumes the awaiting code at once; completing it on another thread
/// sends the continuations to the main thread's context, so they run at the start of the next frame.
/// </summary>
internal sealed class CompletionPromise<T> : IValueTaskSource<T>, IValueTaskSource
{
    private readonly object gate = new();
    /// <summary>
    /// Read once, at construction; if there was no runtime then, it stays null and continuations
    /// run inline on whichever thread dispatches them.
    /// </summary>
    private readonly FrameScheduler? scheduler = Runtime.CurrentOrNull?.Tasks;
    private List<Continuation>? continuations;
    private T? result;
    private ExceptionDispatchInfo? error;
    /// <summary>
    /// Set last, after result or error; being volatile, it lets GetStatus and GetResult read those
    /// fields without the gate once they see true.
    /// </summary>
    private volatile bool completed;

    public bool IsCompleted => completed;

    public bool TrySetResult(T value)
    {
        lock (gate)
        {
            if (completed) return false;
            result = value;
            completed = true;
        }
        Resume();
        return true;
    }

    public bool TrySetException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        lock (gate)
        {
            if (completed) return false;
            error = ExceptionDispatchInfo.Capture(exception);
            completed = true;
        }
        Resume();
        return true;
    }

    public bool TrySetCanceled(CancellationToken token) => TrySetException(new OperationCanceledException(token));

    public ValueTaskSourceStatus GetStatus(short token)
    {
        if (!completed) return ValueTaskSourceStatus.Pending;
        if (error is null) return ValueTaskSourceStatus.Succeeded;
        // Cancellation is stored as an error too, so the exception's type decides: an
        // OperationCanceledException passed to TrySetException also reports Canceled.
        return error.SourceException is OperationCanceledException ? ValueTaskSourceStatus.Canceled : ValueTaskSourceStatus.Faulted;
    }

    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
    {
        var context = (flags & ValueTaskSourceOnCompletedFlags.FlowExecutionContext) != 0 ? ExecutionContext.Capture() : null;
        var entry = new Continuation(continuation, state, context);
        lock (gate)
        {
            if (!completed)
            {
                (continuations ??= []).Add(entry);
                return;
            }
        }
        Dispatch(entry);
    }

    public T GetResult(short token)
    {
        if (!completed) throw new InvalidOperationException("The task has not completed yet; await it instead of reading its result.");
        error?.Throw();
        return result!;
    }

    void IValueTaskSource.GetResult(short token) => GetResult(token);

    private void Resume()
    {
        List<Continuation>? waiting;
        lock (gate)
        {
            // Detached under the gate but run after it is released, so user code in a continuation
            // does not execute while the lock is held.
            waiting = continuations;
            continuations = null;
        }
        if (waiting is null) return;
        for (var i = 0; i < waiting.Count; i++) Dispatch(waiting[i]);
    }

    private void Dispatch(Continuation entry)
    {
        if (scheduler is not null && !scheduler.IsMainThread)
        {
            scheduler.Context.Post(static s => ((Continuation)s!).Run(), entry);
            return;
        }
        entry.Run();
    }

    private sealed record Continuation(Action<object?> Callback, object? State, ExecutionContext? Context)
    {
        public void Run()
        {
            // Caught per continuation: if the first of three throws, the other two still run and
            // the completing call still returns true.
            try
            {
                if (Context is null) Callback(State);
                else ExecutionContext.Run(Context, static s => { var c = (Continuation)s!; c.Callback(c.State); }, this);
            }
            catch (Exception e) { Log.Exception(e, "A continuation of a completion source failed"); }
        }
    }
}
