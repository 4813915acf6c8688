using Engine.Loop;

namespace Core.Utility;

/// <summary>
/// The frame waits the core's asynchronous loops need: a delay in unscaled time and a predicate tested at the end
/// of every frame. Waits complete on the main thread at the end of the frame; a wait whose token has been
/// cancelled ends as cancelled when its turn comes. Waits may be started from any thread.
/// </summary>
internal static class FrameWaits
{
    private static readonly object Gate = new();
    private static Runtime? installedOn;
    private static List<Wait> pending = [];
    private static List<Wait> running = [];

    /// <summary>Completes once <paramref name="delay"/> of unscaled time has passed.</summary>
    public static ValueTask DelayUnscaled(TimeSpan delay, CancellationToken cancellationToken)
    {
        var runtime = Runtime.Current;
        return Enqueue(new Wait(runtime.Time.UnscaledTimeAsDouble + delay.TotalSeconds, null, cancellationToken), runtime);
    }

    /// <summary>Completes at the end of the first frame in which <paramref name="predicate"/> holds.</summary>
    public static ValueTask UntilEndOfFrame(Func<bool> predicate, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        return Enqueue(new Wait(0, predicate, cancellationToken), Runtime.Current);
    }

    private static ValueTask Enqueue(Wait wait, Runtime runtime)
    {
        lock (Gate)
        {
            if (!ReferenceEquals(installedOn, runtime))
            {
                installedOn = runtime;
                pending.Clear();
                runtime.Hooks.Add(LoopPhase.EndOfFrame, RunEndOfFrame);
            }
            pending.Add(wait);
        }
        return new ValueTask(wait.Completion.Task);
    }

    private static void RunEndOfFrame()
    {
        var runtime = Runtime.CurrentOrNull;
        if (runtime is null) return;
        List<Wait> batch;
        lock (Gate)
        {
            if (!ReferenceEquals(installedOn, runtime) || pending.Count == 0) return;
            batch = pending;
            pending = running;
            running = batch;
        }
        var now = runtime.Time.UnscaledTimeAsDouble;
        for (var i = 0; i < batch.Count; i++)
        {
            var wait = batch[i];
            if (wait.Token.IsCancellationRequested)
            {
                wait.Completion.TrySetCanceled(wait.Token);
                continue;
            }
            bool ready;
            try { ready = wait.Predicate?.Invoke() ?? now >= wait.WakeTime - 1e-9; }
            catch (Exception e)
            {
                wait.Completion.TrySetException(e);
                continue;
            }
            if (ready) wait.Completion.TrySetResult();
            else lock (Gate) pending.Add(wait);
        }
        batch.Clear();
    }

    private sealed class Wait(double wakeTime, Func<bool>? predicate, CancellationToken token)
    {
        public readonly TaskCompletionSource Completion = new();
        public readonly double WakeTime = wakeTime;
        public readonly Func<bool>? Predicate = predicate;
        public readonly CancellationToken Token = token;
    }
}
