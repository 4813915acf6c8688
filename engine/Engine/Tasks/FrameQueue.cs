using Engine.Logging;

namespace Engine.Tasks;

/// <summary>
/// The waits of one frame moment, double-buffered: what is queued while the queue runs (a continuation that
/// waits again) is polled at the next pass.
/// </summary>
internal sealed class FrameQueue(FrameMoment moment)
{
    private IFrameItem?[] waiting = new IFrameItem?[16];
    private IFrameItem?[] running = new IFrameItem?[16];
    private int waitingCount;

    public FrameMoment Moment { get; } = moment;

    /// <summary>Waits queued for the next pass.</summary>
    public int Count => waitingCount;

    public void Add(IFrameItem item)
    {
        if (waitingCount == waiting.Length) Array.Resize(ref waiting, waiting.Length * 2);
        waiting[waitingCount++] = item;
    }

    public void Run()
    {
        if (waitingCount == 0) return;
        (running, waiting) = (waiting, running);
        var count = waitingCount;
        waitingCount = 0;
        for (var i = 0; i < count; i++)
        {
            var item = running[i]!;
            running[i] = null;
            bool keep;
            try { keep = item.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"A task waiting for {Moment} failed");
                keep = false;
            }
            if (keep) Add(item);
        }
    }

    /// <summary>Ends every queued wait as cancelled (the runtime stops).</summary>
    public void AbortAll()
    {
        while (waitingCount > 0)
        {
            (running, waiting) = (waiting, running);
            var count = waitingCount;
            waitingCount = 0;
            for (var i = 0; i < count; i++)
            {
                var item = running[i]!;
                running[i] = null;
                try { item.Abort(); }
                catch (Exception e) { Log.Exception(e, $"A task waiting for {Moment} failed while the runtime stopped"); }
            }
        }
    }
}
