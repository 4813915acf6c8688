using Engine.Loop;

namespace Engine.Tasks;

/// <summary>
/// The task system of one runtime: a queue of waiting tasks per <see cref="FrameMoment"/>, run by the frame loop
/// at that moment, and the main thread's <see cref="FrameSynchronizationContext"/>, drained at the start of each
/// frame. When the runtime is disposed every wait still queued ends as cancelled and the context is removed, so
/// nothing of one runtime resumes in the next. Game code uses it through <see cref="FrameTasks"/>.
/// </summary>
public sealed class FrameScheduler : IDisposable
{
    private static readonly int MomentCount = Enum.GetValues<FrameMoment>().Length;

    private readonly Runtime runtime;
    private readonly FrameQueue[] queues;
    private int mainThreadId;

    internal FrameScheduler(Runtime runtime)
    {
        this.runtime = runtime;
        mainThreadId = Environment.CurrentManagedThreadId;
        queues = new FrameQueue[MomentCount];
        for (var i = 0; i < MomentCount; i++) queues[i] = new FrameQueue((FrameMoment)i);
        Context = new FrameSynchronizationContext(this);
        Context.Install();
        runtime.Hooks.Add(LoopPhase.FrameStart, StartFrame);
        runtime.Hooks.Add(LoopPhase.FixedStep, queues[(int)FrameMoment.FixedStep].Run);
        runtime.Hooks.Add(LoopPhase.Update, queues[(int)FrameMoment.Update].Run);
        runtime.Hooks.Add(LoopPhase.LateUpdate, queues[(int)FrameMoment.LateUpdate].Run);
        runtime.Hooks.Add(LoopPhase.EndOfFrame, queues[(int)FrameMoment.EndOfFrame].Run);
    }

    /// <summary>The main thread's context; continuations posted to it run at the start of the next frame.</summary>
    public FrameSynchronizationContext Context { get; }

    /// <summary>True on the thread that runs the frames.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>True once the runtime has stopped; new waits end at once as cancelled.</summary>
    public bool IsStopped { get; private set; }

    /// <summary>Waits queued for the given moment.</summary>
    public int PendingCount(FrameMoment moment) => queues[(int)moment].Count;

    internal TimeState Time => runtime.Time;

    internal void Enqueue(FrameMoment moment, IFrameItem item) => queues[(int)moment].Add(item);

    internal static OperationCanceledException StoppedException(CancellationToken token) =>
        new("The engine runtime stopped before the wait ended.", token);

    internal void EnsureMainThread()
    {
        if (Environment.CurrentManagedThreadId != mainThreadId)
            throw new InvalidOperationException("Frame tasks must be started on the main thread (the thread that runs the frames).");
    }

    private void StartFrame()
    {
        // whichever thread runs the frames is the main thread; make sure its continuations come back to it
        mainThreadId = Environment.CurrentManagedThreadId;
        Context.Install();
        Context.Drain();
    }

    /// <summary>Stops the task system: queued waits end as cancelled, posted work is dropped, the context is removed.</summary>
    public void Dispose()
    {
        if (IsStopped) return;
        IsStopped = true;
        for (var i = 0; i < queues.Length; i++) queues[i].AbortAll();
        Context.Stop();
    }
}
