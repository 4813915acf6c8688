using Engine.Logging;

namespace Engine.Tasks;

/// <summary>
/// The synchronization context of the main thread. Work posted to it from any thread (the continuation of an
/// awaited I/O call, for example) waits until the frame loop drains it at the start of the next frame, so game
/// code after an <c>await</c> of real I/O runs on the main thread like the rest of the frame. When the runtime
/// stops, work still queued is dropped: it never runs in a later runtime.
/// </summary>
public sealed class FrameSynchronizationContext : SynchronizationContext
{
    private readonly object gate = new();
    private readonly FrameScheduler scheduler;
    private List<PostedWork> queued = [];
    private List<PostedWork> draining = [];
    private SynchronizationContext? replaced;
    private bool installed;
    private bool stopped;

    internal FrameSynchronizationContext(FrameScheduler scheduler) => this.scheduler = scheduler;

    /// <summary>Work posted and not yet run.</summary>
    public int PendingCount
    {
        get { lock (gate) return queued.Count; }
    }

    /// <summary>Queues the work for the main thread; it runs when the loop next drains the context.</summary>
    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        lock (gate)
        {
            if (stopped) return;
            queued.Add(new PostedWork(d, state, null));
        }
    }

    /// <summary>Runs the work on the main thread: at once when called there, otherwise waits for the next drain.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (scheduler.IsMainThread)
        {
            d(state);
            return;
        }
        using var sent = new SentWork();
        lock (gate)
        {
            if (stopped) throw new ObjectDisposedException(nameof(FrameSynchronizationContext), "The engine runtime has stopped.");
            queued.Add(new PostedWork(d, state, sent));
        }
        sent.Done.Wait();
        if (!sent.Ran) throw new ObjectDisposedException(nameof(FrameSynchronizationContext), "The engine runtime stopped before the work ran.");
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Makes this the current context of the calling thread (the main thread); remembers the first one it replaced.</summary>
    internal void Install()
    {
        var current = Current;
        if (ReferenceEquals(current, this)) return;
        if (!installed)
        {
            replaced = current;
            installed = true;
        }
        SetSynchronizationContext(this);
    }

    /// <summary>Runs the work posted before this call; work posted while it runs waits for the next drain.</summary>
    internal void Drain()
    {
        lock (gate)
        {
            if (queued.Count == 0) return;
            (queued, draining) = (draining, queued);
        }
        for (var i = 0; i < draining.Count; i++)
        {
            var work = draining[i];
            try { work.Callback(work.State); }
            catch (Exception e) { Log.Exception(e, "A main-thread continuation failed"); }
            finally
            {
                if (work.Sent is not null)
                {
                    work.Sent.Ran = true;
                    work.Sent.Done.Set();
                }
            }
        }
        draining.Clear();
    }

    /// <summary>Drops the queued work, releases waiting senders and gives the thread its former context back.</summary>
    internal void Stop()
    {
        List<PostedWork> dropped;
        lock (gate)
        {
            stopped = true;
            dropped = queued;
            queued = [];
        }
        for (var i = 0; i < dropped.Count; i++) dropped[i].Sent?.Done.Set();
        if (installed && ReferenceEquals(Current, this)) SetSynchronizationContext(replaced);
        installed = false;
        replaced = null;
    }

    private readonly record struct PostedWork(SendOrPostCallback Callback, object? State, SentWork? Sent);

    /// <summary>The signal a sending thread waits for.</summary>
    private sealed class SentWork : IDisposable
    {
        public readonly ManualResetEventSlim Done = new();
        public volatile bool Ran;
        public void Dispose() => Done.Dispose();
    }
}
