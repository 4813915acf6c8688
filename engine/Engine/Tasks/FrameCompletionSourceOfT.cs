namespace Engine.Tasks;

/// <summary>
/// A task with a result completed by hand: the producer calls <see cref="TrySetResult"/>,
/// <see cref="TrySetException"/> or <see cref="TrySetCanceled"/> once; <see cref="Task"/> may be awaited any number
/// of times, before or after that. Completing it on the main thread resumes the awaiting code at once; completing
/// it on another thread resumes it on the main thread at the start of the next frame.
/// </summary>
public sealed class FrameCompletionSource<T>
{
    private readonly CompletionPromise<T> promise = new();

    /// <summary>The task that completes with this source's result.</summary>
    public ValueTask<T> Task => new(promise, 0);

    public bool IsCompleted => promise.IsCompleted;

    public bool TrySetResult(T result) => promise.TrySetResult(result);

    public bool TrySetException(Exception exception) => promise.TrySetException(exception);

    /// <summary>Ends the task with an <see cref="OperationCanceledException"/> for the given token.</summary>
    public bool TrySetCanceled(CancellationToken token = default) => promise.TrySetCanceled(token);

    public void SetResult(T result)
    {
        if (!TrySetResult(result)) throw FrameCompletionSource.AlreadyCompleted();
    }

    public void SetException(Exception exception)
    {
        if (!TrySetException(exception)) throw FrameCompletionSource.AlreadyCompleted();
    }

    public void SetCanceled(CancellationToken token = default)
    {
        if (!TrySetCanceled(token)) throw FrameCompletionSource.AlreadyCompleted();
    }
}
