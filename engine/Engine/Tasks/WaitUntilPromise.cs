namespace Engine.Tasks;

/// <summary>Resumes at the first pass of a frame moment at which a predicate gives the awaited value.</summary>
internal sealed class WaitUntilPromise : FramePromise<WaitUntilPromise>
{
    private Func<bool>? predicate;
    private bool awaited;

    public static ValueTask Create(FrameScheduler scheduler, Func<bool> predicate, bool awaited, FrameMoment moment, CancellationToken token)
    {
        var promise = Rent(scheduler, token);
        promise.predicate = predicate;
        promise.awaited = awaited;
        return promise.Start(moment);
    }

    protected override bool IsDone() => predicate!() == awaited;

    protected override void Clear() => predicate = null;
}
