using System.Runtime.CompilerServices;

namespace Engine.Tasks;

/// <summary>
/// The async method builder for game routines returning <see cref="ValueTask"/>: a method that suspends lives in a
/// pooled box, so calling and awaiting it allocates nothing in steady state, and its completion resumes the caller
/// inline on the main thread. Use it with
/// <c>[AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))] async ValueTask RunAsync(CancellationToken token)</c>;
/// see <see cref="FrameTasks"/>. The execution context (async-local values) does not flow across its awaits.
/// </summary>
public struct FrameTaskMethodBuilder
{
    private IFrameTaskBox<bool>? box;
    private Exception? error;

    public static FrameTaskMethodBuilder Create() => default;

    public readonly ValueTask Task
    {
        get
        {
            if (box is not null) return new ValueTask(box, box.Version);
            return error is null ? default : ValueTask.FromException(error);
        }
    }

    public readonly void Start<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine =>
        stateMachine.MoveNext();

    public readonly void SetStateMachine(IAsyncStateMachine stateMachine) { }

    public void SetResult()
    {
        box?.SetResult(true);
    }

    public void SetException(Exception exception)
    {
        if (box is null) error = exception;
        else box.SetException(exception);
    }

    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion where TStateMachine : IAsyncStateMachine =>
        awaiter.OnCompleted(Box(ref stateMachine).MoveNextAction);

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion where TStateMachine : IAsyncStateMachine =>
        awaiter.UnsafeOnCompleted(Box(ref stateMachine).MoveNextAction);

    private FrameTaskBox<TStateMachine, bool> Box<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine
    {
        if (box is FrameTaskBox<TStateMachine, bool> existing) return existing;
        var rented = FrameTaskBox<TStateMachine, bool>.Rent();
        // set before the copy, so the boxed state machine's builder knows its box too
        box = rented;
        rented.StateMachine = stateMachine;
        return rented;
    }
}
