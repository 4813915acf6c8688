namespace Engine.Tasks;

/// <summary>Resumes at the first pass of a frame moment in a frame at least a number of frames later.</summary>
internal sealed class DelayFramesPromise : FramePromise<DelayFramesPromise>
{
    private int wakeFrame;

    public static ValueTask Create(FrameScheduler scheduler, int frames, FrameMoment moment, CancellationToken token)
    {
        var promise = Rent(scheduler, token);
        promise.wakeFrame = scheduler.Time.FrameCount + frames;
        return promise.Start(moment);
    }

    protected override bool IsDone() => Scheduler.Time.FrameCount >= wakeFrame;

    protected override void Clear() => wakeFrame = 0;
}
