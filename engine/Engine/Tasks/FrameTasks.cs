using Engine.Loop;

namespace Engine.Tasks;

/// <summary>
/// Waits for the moments of the frame loop, for time and for conditions, to be awaited from asynchronous game code
/// on the main thread.
/// <para>
/// Each wait resumes the awaiting code inline at its <see cref="FrameMoment"/>: <see cref="NextFrame"/> after the
/// behaviours' Update of a later frame, <see cref="NextFixedStep"/> in the next physics step after the behaviours'
/// FixedUpdate, <see cref="AfterLateUpdate"/> after the behaviours' LateUpdate, <see cref="EndOfFrame"/> at the end
/// of the frame. Every wait takes a cancellation token, checked each time its moment comes; a cancelled wait ends
/// with an <see cref="OperationCanceledException"/> and nothing is logged. Waits still pending when the runtime is
/// disposed end the same way.
/// </para>
/// <para>
/// The waits are pooled promises behind <see cref="ValueTask"/>: await each one exactly once (awaiting it again, or
/// reading its result twice, throws <see cref="InvalidOperationException"/>). Together with the pooling method
/// builder, a routine that awaits frame moments allocates nothing once it runs:
/// <code>
/// [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
/// private async ValueTask RunAsync(CancellationToken token)
/// {
///     try
///     {
///         while (true)
///         {
///             await FrameTasks.NextFrame(token);
///             Step();
///         }
///     }
///     catch (OperationCanceledException) { /* the behaviour was destroyed: end quietly */ }
/// }
///
/// protected override void Start() => RunAsync(DestroyCancellationToken).Forget();
/// </code>
/// Pass the behaviour's <c>DestroyCancellationToken</c> (or a token linked to it) so the routine ends when its
/// object is destroyed, and start it with <see cref="FrameTaskExtensions.Forget(ValueTask)"/> when nothing awaits
/// it, so a failure is logged. Awaiting real I/O (a web request, a file read) brings the continuation back to the
/// main thread at the start of the next frame through the runtime's synchronization context.
/// </para>
/// </summary>
public static class FrameTasks
{
    /// <summary>Resumes after the behaviours' Update of the next frame (never in the frame the wait began in).</summary>
    public static ValueTask NextFrame(CancellationToken token = default)
    {
        var scheduler = Scheduler();
        if (Ended(scheduler, token, out var ended)) return ended;
        return YieldPromise.Create(scheduler, FrameMoment.Update, laterFrame: true, token);
    }

    /// <summary>Resumes in the next physics step, after the behaviours' FixedUpdate.</summary>
    public static ValueTask NextFixedStep(CancellationToken token = default) => Yield(FrameMoment.FixedStep, token);

    /// <summary>Resumes after the behaviours' LateUpdate (in this frame if that moment is still to come).</summary>
    public static ValueTask AfterLateUpdate(CancellationToken token = default) => Yield(FrameMoment.LateUpdate, token);

    /// <summary>Resumes at the end of the frame (this frame if its end is still to come).</summary>
    public static ValueTask EndOfFrame(CancellationToken token = default) => Yield(FrameMoment.EndOfFrame, token);

    /// <summary>Resumes the next time the given moment comes, which may be later in this frame.</summary>
    public static ValueTask Yield(FrameMoment moment, CancellationToken token = default)
    {
        CheckMoment(moment);
        var scheduler = Scheduler();
        if (Ended(scheduler, token, out var ended)) return ended;
        return YieldPromise.Create(scheduler, moment, laterFrame: false, token);
    }

    /// <summary>
    /// Resumes at the given moment once <paramref name="seconds"/> have passed in game time (following the time
    /// scale; a time scale of 0 holds it) or, with <paramref name="ignoreTimeScale"/>, in unscaled time.
    /// </summary>
    public static ValueTask Delay(float seconds, bool ignoreTimeScale = false, FrameMoment moment = FrameMoment.Update, CancellationToken token = default)
    {
        if (float.IsNaN(seconds) || seconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be 0 seconds or more.");
        CheckMoment(moment);
        var scheduler = Scheduler();
        if (Ended(scheduler, token, out var ended)) return ended;
        return DelayPromise.Create(scheduler, seconds, ignoreTimeScale, moment, token);
    }

    /// <inheritdoc cref="Delay(float, bool, FrameMoment, CancellationToken)"/>
    public static ValueTask Delay(TimeSpan delay, bool ignoreTimeScale = false, FrameMoment moment = FrameMoment.Update, CancellationToken token = default)
    {
        if (delay < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(delay), delay, "A delay must be 0 seconds or more.");
        CheckMoment(moment);
        var scheduler = Scheduler();
        if (Ended(scheduler, token, out var ended)) return ended;
        return DelayPromise.Create(scheduler, delay.TotalSeconds, ignoreTimeScale, moment, token);
    }

    /// <summary>Resumes at the first pass of the given moment in a frame at least <paramref name="frames"/> frames later.</summary>
    public static ValueTask DelayFrames(int frames, FrameMoment moment = FrameMoment.Update, CancellationToken token = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        CheckMoment(moment);
        var scheduler = Scheduler();
        if (Ended(scheduler, token, out var ended)) return ended;
        return DelayFramesPromise.Create(scheduler, frames, moment, token);
    }

    /// <summary>
    /// Completes at once when the predicate already holds; otherwise resumes at the first pass of the given moment
    /// at which it holds. A predicate that throws ends the wait with its exception.
    /// </summary>
    public static ValueTask WaitUntil(Func<bool> predicate, FrameMoment moment = FrameMoment.Update, CancellationToken token = default) =>
        Wait(predicate, awaited: true, moment, token);

    /// <summary>Completes at once when the predicate does not hold; otherwise resumes at the first pass of the given moment at which it no longer holds.</summary>
    public static ValueTask WaitWhile(Func<bool> predicate, FrameMoment moment = FrameMoment.Update, CancellationToken token = default) =>
        Wait(predicate, awaited: false, moment, token);

    /// <summary>A <see cref="WaitUntil(Func{bool}, FrameMoment, CancellationToken)"/> whose predicate reads a state instead of a closure.</summary>
    public static ValueTask WaitUntil<TState>(TState state, Func<TState, bool> predicate, FrameMoment moment = FrameMoment.Update, CancellationToken token = default) =>
        Wait(state, predicate, awaited: true, moment, token);

    /// <summary>A <see cref="WaitWhile(Func{bool}, FrameMoment, CancellationToken)"/> whose predicate reads a state instead of a closure.</summary>
    public static ValueTask WaitWhile<TState>(TState state, Func<TState, bool> predicate, FrameMoment moment = FrameMoment.Update, CancellationToken token = default) =>
        Wait(state, predicate, awaited: false, moment, token);

    /// <summary>Completes when every task has completed; fails with the first failure, or is cancelled if one was and none failed.</summary>
    public static ValueTask WhenAll(params ReadOnlySpan<ValueTask> tasks) => WhenAllPromise.Create(tasks);

    /// <inheritdoc cref="WhenAll(ReadOnlySpan{ValueTask})"/>
    public static ValueTask WhenAll(IReadOnlyList<ValueTask> tasks) => WhenAllPromise.Create(tasks);

    /// <summary>Completes with the results of every task, in their order, once all have completed.</summary>
    public static ValueTask<T[]> WhenAll<T>(params ReadOnlySpan<ValueTask<T>> tasks) => WhenAllPromise<T>.Create(tasks);

    /// <inheritdoc cref="WhenAll{T}(ReadOnlySpan{ValueTask{T}})"/>
    public static ValueTask<T[]> WhenAll<T>(IReadOnlyList<ValueTask<T>> tasks) => WhenAllPromise<T>.Create(tasks);

    /// <summary>
    /// Completes with the index of the first task to complete (or with its failure or cancellation). The other tasks
    /// keep running: cancel them through their token when they are no longer wanted.
    /// </summary>
    public static ValueTask<int> WhenAny(params ReadOnlySpan<ValueTask> tasks) => WhenAnyPromise.Create(tasks);

    /// <inheritdoc cref="WhenAny(ReadOnlySpan{ValueTask})"/>
    public static ValueTask<int> WhenAny(IReadOnlyList<ValueTask> tasks) => WhenAnyPromise.Create(tasks);

    /// <summary>Completes with the index and the result of the first task to complete (or with its failure or cancellation).</summary>
    public static ValueTask<(int Index, T Result)> WhenAny<T>(params ReadOnlySpan<ValueTask<T>> tasks) => WhenAnyPromise<T>.Create(tasks);

    /// <inheritdoc cref="WhenAny{T}(ReadOnlySpan{ValueTask{T}})"/>
    public static ValueTask<(int Index, T Result)> WhenAny<T>(IReadOnlyList<ValueTask<T>> tasks) => WhenAnyPromise<T>.Create(tasks);

    /// <summary>True on the thread that runs the frames.</summary>
    public static bool IsMainThread => Runtime.CurrentOrNull?.Tasks.IsMainThread ?? false;

    private static ValueTask Wait(Func<bool> predicate, bool awaited, FrameMoment moment, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        CheckMoment(moment);
        var scheduler = Scheduler();
        if (Ended(scheduler, token, out var ended)) return ended;
        try
        {
            if (predicate() == awaited) return default;
        }
        catch (Exception e) { return ValueTask.FromException(e); }
        return WaitUntilPromise.Create(scheduler, predicate, awaited, moment, token);
    }

    private static ValueTask Wait<TState>(TState state, Func<TState, bool> predicate, bool awaited, FrameMoment moment, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        CheckMoment(moment);
        var scheduler = Scheduler();
        if (Ended(scheduler, token, out var ended)) return ended;
        try
        {
            if (predicate(state) == awaited) return default;
        }
        catch (Exception e) { return ValueTask.FromException(e); }
        return WaitUntilPromise<TState>.Create(scheduler, state, predicate, awaited, moment, token);
    }

    internal static FrameScheduler Scheduler()
    {
        var scheduler = Runtime.Current.Tasks;
        scheduler.EnsureMainThread();
        return scheduler;
    }

    /// <summary>A wait whose token is already cancelled, or that begins after the runtime stopped, ends at once.</summary>
    internal static bool Ended(FrameScheduler scheduler, CancellationToken token, out ValueTask ended)
    {
        if (token.IsCancellationRequested)
        {
            ended = ValueTask.FromCanceled(token);
            return true;
        }
        if (scheduler.IsStopped)
        {
            ended = ValueTask.FromException(FrameScheduler.StoppedException(token));
            return true;
        }
        ended = default;
        return false;
    }

    internal static void CheckMoment(FrameMoment moment)
    {
        if ((uint)moment > (uint)FrameMoment.EndOfFrame)
            throw new ArgumentOutOfRangeException(nameof(moment), moment, "Not a frame moment.");
    }
}
