using System.Runtime.CompilerServices;
using Engine.Loop;
using Engine.Scenes;

namespace Engine.Tasks;

/// <summary>Starting tasks that nobody awaits, and awaiting scene loads and frame-driven routines.</summary>
public static class FrameTaskExtensions
{
    /// <summary>
    /// Lets the task run on without an awaiter. If it fails, the failure is logged with its stack; a cancellation
    /// passes quietly.
    /// </summary>
    public static void Forget(this ValueTask task) => TaskWatch.Watch(ForgetObserver<bool>.Instance, 0, task);

    /// <inheritdoc cref="Forget(ValueTask)"/>
    public static void Forget<T>(this ValueTask<T> task) => TaskWatch<T>.Watch(ForgetObserver<T>.Instance, 0, task);

    /// <inheritdoc cref="Forget(ValueTask)"/>
    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        new ValueTask(task).Forget();
    }

    /// <summary>
    /// Waits until the scene load has finished, reporting each new progress value to <paramref name="progress"/>
    /// at the given moment; a load that failed ends the wait with its error. Cancelling ends the wait, not the load.
    /// </summary>
    public static ValueTask ToValueTask(this SceneLoadOperation operation, Action<float>? progress = null,
        FrameMoment moment = FrameMoment.Update, CancellationToken token = default)
    {
        ArgumentNullException.ThrowIfNull(operation);
        FrameTasks.CheckMoment(moment);
        var scheduler = FrameTasks.Scheduler();
        if (FrameTasks.Ended(scheduler, token, out var ended)) return ended;
        return SceneLoadPromise.Create(scheduler, operation, progress, moment, token);
    }

    /// <summary>Waits until the routine has ended (finished or stopped). Cancelling ends the wait, not the routine.</summary>
    public static ValueTask ToValueTask(this Routine routine, FrameMoment moment = FrameMoment.Update, CancellationToken token = default)
    {
        ArgumentNullException.ThrowIfNull(routine);
        FrameTasks.CheckMoment(moment);
        var scheduler = FrameTasks.Scheduler();
        if (FrameTasks.Ended(scheduler, token, out var ended)) return ended;
        if (routine.IsDone) return default;
        return RoutinePromise.Create(scheduler, routine, moment, token);
    }

    /// <summary>Lets <c>await operation</c> wait for a scene load (resuming after the behaviours' Update).</summary>
    public static ValueTaskAwaiter GetAwaiter(this SceneLoadOperation operation) => operation.ToValueTask().GetAwaiter();

    /// <summary>Lets <c>await routine</c> wait for a frame-driven routine (resuming after the behaviours' Update).</summary>
    public static ValueTaskAwaiter GetAwaiter(this Routine routine) => routine.ToValueTask().GetAwaiter();
}
