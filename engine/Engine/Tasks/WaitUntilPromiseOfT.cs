/*
 * Polls a caller's predicate with its state until the answer equals awaited: true for WaitUntil,
 * false for WaitWhile. FrameTasks has already tested the predicate once before creating the
 * promise.
 */
namespace Engine.Tasks;

/// <summary>A <see cref="WaitUntilPromise"/> whose predicate reads a state object instead of a closure.</summary>
internal sealed class WaitUntilPromise<TState> : FramePromise<WaitUntilPromise<TState>>
{
    private Func<TState, bool>? predicate;
    private TState? state;
    private bool awaited;

    public static ValueTask Create(FrameScheduler scheduler, TState state, Func<TState, bool> predicate, bool awaited, FrameMoment moment, CancellationToken token)
    {
        var promise = Rent(scheduler, token);
        promise.predicate = predicate;
        promise.state = state;
        promise.awaited = awaited;
        return promise.Start(moment);
    }

    protected override bool IsDone() => predicate!(state!) == awaited;

    protected override void Clear()
    {
        // Drops both references so that an idle promise does not keep the caller's objects alive.
        predicate = null;
        state = default;
    }
}
