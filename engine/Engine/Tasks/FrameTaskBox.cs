using System.Runtime.CompilerServices;
using System.Threading.Tasks.Sources;

namespace Engine.Tasks;

/// <summary>The part of a method box the builders talk to, whatever the state machine's type.</summary>
internal interface IFrameTaskBox<TResult> : IValueTaskSource<TResult>, IValueTaskSource
{
    short Version { get; }
    void SetResult(TResult result);
    void SetException(Exception exception);
}

/// <summary>
/// The pooled home of a suspended async method of <see cref="FrameTaskMethodBuilder"/>: the state machine, a
/// continuation delegate made once per box, and the promise its caller awaits. The box goes back to its pool when
/// the caller reads the result. Completion resumes the caller inline, with no detour through a synchronization
/// context, so awaiting one such method from another costs no frame and no allocation.
/// </summary>
internal sealed class FrameTaskBox<TStateMachine, TResult> : IFrameTaskBox<TResult> where TStateMachine : IAsyncStateMachine
{
    private PromiseCore<TResult> core;

    public FrameTaskBox() => MoveNextAction = MoveNext;

    public TStateMachine StateMachine = default!;

    public Action MoveNextAction { get; }

    public short Version => core.Version;

    public static FrameTaskBox<TStateMachine, TResult> Rent() => PromisePool<FrameTaskBox<TStateMachine, TResult>>.Rent();

    private void MoveNext() => StateMachine.MoveNext();

    public void SetResult(TResult result) => core.SetResult(result);

    public void SetException(Exception exception) => core.SetException(exception);

    public ValueTaskSourceStatus GetStatus(short token) => core.GetStatus(token);

    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
        core.OnCompleted(continuation, state, token, flags);

    public TResult GetResult(short token)
    {
        var error = core.TakeOutcome(token, out var value);
        StateMachine = default!;
        core.Reset();
        PromisePool<FrameTaskBox<TStateMachine, TResult>>.Return(this);
        error?.Throw();
        return value;
    }

    void IValueTaskSource.GetResult(short token) => GetResult(token);
}
