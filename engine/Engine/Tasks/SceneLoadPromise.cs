using Engine.Scenes;

namespace Engine.Tasks;

/// <summary>
/// Resumes at a frame moment once a scene load has finished, reporting each new progress value on the way; a load
/// that failed ends the wait with its error.
/// </summary>
internal sealed class SceneLoadPromise : FramePromise<SceneLoadPromise>
{
    private SceneLoadOperation? operation;
    private Action<float>? progress;
    private float reported;

    public static ValueTask Create(FrameScheduler scheduler, SceneLoadOperation operation, Action<float>? progress, FrameMoment moment, CancellationToken token)
    {
        var promise = Rent(scheduler, token);
        promise.operation = operation;
        promise.progress = progress;
        promise.reported = float.NaN;
        return promise.Start(moment);
    }

    protected override bool IsDone()
    {
        var op = operation!;
        var value = op.Progress;
        if (progress is not null && value != reported)
        {
            reported = value;
            progress(value);
        }
        if (!op.IsDone) return false;
        if (op.Error is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(op.Error);
        return true;
    }

    protected override void Clear()
    {
        operation = null;
        progress = null;
    }
}
