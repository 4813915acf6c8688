using Engine.Loop;

namespace Engine.Tasks;

/// <summary>Resumes at a frame moment once a span of scaled or unscaled time has passed.</summary>
internal sealed class DelayPromise : FramePromise<DelayPromise>
{
    // clock values are sums of float frame times; forgive their rounding
    private const double Tolerance = 1e-6;

    private double wakeTime;
    private bool unscaled;
    private bool physicsClock;

    public static ValueTask Create(FrameScheduler scheduler, double seconds, bool ignoreTimeScale, FrameMoment moment, CancellationToken token)
    {
        var promise = Rent(scheduler, token);
        promise.unscaled = ignoreTimeScale;
        // waits resumed in the physics step read the physics clock, the others the frame clock
        promise.physicsClock = moment == FrameMoment.FixedStep && !ignoreTimeScale;
        promise.wakeTime = promise.Now(scheduler.Time) + seconds - Tolerance;
        return promise.Start(moment);
    }

    private double Now(TimeState time) =>
        unscaled ? time.UnscaledTimeAsDouble : physicsClock ? time.FixedTimeAsDouble : time.TimeAsDouble;

    protected override bool IsDone() => Now(Scheduler.Time) >= wakeTime;

    protected override void Clear()
    {
        wakeTime = 0;
        unscaled = false;
        physicsClock = false;
    }
}
