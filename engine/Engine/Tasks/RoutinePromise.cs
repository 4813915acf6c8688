using Engine.Loop;

namespace Engine.Tasks;

/// <summary>Resumes at a frame moment once a frame-driven routine has ended.</summary>
internal sealed class RoutinePromise : FramePromise<RoutinePromise>
{
    private Routine? routine;

    public static ValueTask Create(FrameScheduler scheduler, Routine routine, FrameMoment moment, CancellationToken token)
    {
        var promise = Rent(scheduler, token);
        promise.routine = routine;
        return promise.Start(moment);
    }

    protected override bool IsDone() => routine!.IsDone;

    protected override void Clear() => routine = null;
}
