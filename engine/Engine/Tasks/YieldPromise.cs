namespace Engine.Tasks;

/// <summary>Resumes at the next pass of a frame moment, optionally only in a later frame than the one it began in.</summary>
internal sealed class YieldPromise : FramePromise<YieldPromise>
{
    private int afterFrame;

    public static ValueTask Create(FrameScheduler scheduler, FrameMoment moment, bool laterFrame, CancellationToken token)
    {
        var promise = Rent(scheduler, token);
        promise.afterFrame = laterFrame ? scheduler.Time.FrameCount : int.MinValue;
        return promise.Start(moment);
    }

    protected override bool IsDone() => Scheduler.Time.FrameCount > afterFrame;

    protected override void Clear() => afterFrame = 0;
}
