/*
 * Builds the task of an async method without allocating when it never suspends. Start runs the
 * state machine in place, and an outcome reached before any suspension stays in the builder's own
 * fields. The first await that has to wait makes Box rent a FrameTaskBox, which from then on holds
 * the state machine, receives the result or exception and backs the returned task.
 */
using System.Runtime.CompilerServices;

namespace Engine.Tasks;

/// <summary>
/// The async method builder for game routines returning <see cref="ValueTask{TResult}"/>, pooled like
/// <see cref="FrameTaskMethodBuilder"/>: <c>[AsyncMethodBuilder(typeof(FrameTaskMethodBuilder&lt;&gt;))]</c>.
/// </summary>
public struct FrameTaskMethodBuilder<TResult>
{
    private IFrameTaskBox<TResult>? box;
    private Exception? error;
    private TResult? result;

    public static FrameTaskMethodBuilder<TResult> Create() => default;

    public readonly ValueTask<TResult> Task
    {
        // With no box the method has already ended, so the task is made straight from the stored
        // error or result.
        get
        {
            if (box is not null) return new ValueTask<TResult>(box, box.Version);
            return error is null ? new ValueTask<TResult>(result!) : ValueTask.FromException<TResult>(error);
        }
    }

    public readonly void Start<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine =>
        stateMachine.MoveNext();

    public readonly void SetStateMachine(IAsyncStateMachine stateMachine) { }

    public void SetResult(TResult value)
    {
        if (box is null) result = value;
        else box.SetResult(value);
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

    private FrameTaskBox<TStateMachine, TResult> Box<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine
    {
        // Later suspensions run from the box's own copy of the state machine, whose builder
        // already refers to that box, so one box serves the whole call.
        if (box is FrameTaskBox<TStateMachine, TResult> existing) return existing;
        var rented = FrameTaskBox<TStateMachine, TResult>.Rent();
        box = rented;
        // This builder is a field of the state machine, so box must be set before this copy;
        // otherwise the copy's builder would have a null box and the outcome would never reach the
        // awaiting caller.
        rented.StateMachine = stateMachine;
        return rented;
    }
}
