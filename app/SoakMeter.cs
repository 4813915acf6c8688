using System.Diagnostics;
using System.Globalization;

namespace App;

/// <summary>
/// Measures frames of a soak run after a warm-up: the average and median frame time, the slowest frame, and the managed
/// bytes allocated on the main thread per frame. With a <see cref="SwitchToPeer"/> the frames alternate in blocks
/// between our drawing and a peer's, so that both are measured under the same load, and the report compares them.
/// </summary>
public sealed class SoakMeter
{
    public const int DefaultFrames = 900;
    public const int WarmUpFrames = 300;

    /// <summary>Frames in a row drawn one way before switching to the other, when a peer is measured.</summary>
    public const int PeerBlockFrames = 50;

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly Side ours;
    private readonly Side peer;
    private double frameStart;
    private long allocatedStart;
    private int frames;
    private bool peerFrame;

    /// <param name="frames">The frames the run will have, warm-up included (the measured ones are kept for the median).</param>
    public SoakMeter(int frames = DefaultFrames)
    {
        var measured = Math.Max(0, frames - WarmUpFrames);
        ours = new Side(measured);
        peer = new Side(measured);
    }

    /// <summary>What the run shows, named in the report.</summary>
    public string Subject { get; init; } = "game world";

    /// <summary>Seconds of the last frame spent before the picture was handed to the display (null when headless).</summary>
    public Func<double>? WorkSeconds { get; init; }

    /// <summary>Turns the peer's drawing on (true) or ours back on (false); null measures ours alone.</summary>
    public Action<bool>? SwitchToPeer { get; init; }

    /// <summary>The peer, named in the report.</summary>
    public string PeerName { get; init; } = "peer";

    public void BeginFrame()
    {
        if (SwitchToPeer != null)
        {
            var next = frames / PeerBlockFrames % 2 == 1;
            if (next != peerFrame)
            {
                peerFrame = next;
                SwitchToPeer(next);
            }
        }
        frameStart = clock.Elapsed.TotalSeconds;
        allocatedStart = GC.GetAllocatedBytesForCurrentThread();
    }

    public void EndFrame()
    {
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedStart;
        var seconds = clock.Elapsed.TotalSeconds - frameStart;
        frames++;
        if (frames <= WarmUpFrames) return;
        (peerFrame ? peer : ours).Add(seconds, WorkSeconds?.Invoke() ?? seconds, allocated);
    }

    /// <summary>Writes the report (a line, and one more for the peer).</summary>
    public void Report(TextWriter output, bool headless)
    {
        if (ours.Count == 0)
        {
            output.WriteLine($"Soak: only {frames} frames ran; at least {WarmUpFrames + 1} are needed after the warm-up.");
            return;
        }
        var oursMedian = ours.Median();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Soak ({(headless ? "headless" : "window")}, {Subject}): " +
            $"{ours.Count} frames after {WarmUpFrames} warm-up frames; average frame {ours.Average * 1000:F3} ms, median {oursMedian * 1000:F3} ms, " +
            $"slowest {ours.Slowest * 1000:F3} ms, of which {ours.AverageWork * 1000:F3} ms before the buffer swap; allocated {ours.AllocatedPerFrame:F1} bytes per frame " +
            $"({ours.FramesWithAllocations} frames allocated anything)"));
        if (SwitchToPeer is null || peer.Count == 0) return;
        var peerMedian = peer.Median();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Peer ({PeerName}, in turns of {PeerBlockFrames} frames with ours): {peer.Count} frames; average frame {peer.Average * 1000:F3} ms, " +
            $"median {peerMedian * 1000:F3} ms, of which {peer.AverageWork * 1000:F3} ms before the buffer swap; " +
            $"ours against the peer: {oursMedian / peerMedian:F2}× by medians, {ours.Average / peer.Average:F2}× by averages"));
    }

    /// <summary>The measured frames of one way of drawing.</summary>
    private sealed class Side(int capacity)
    {
        private readonly double[] seconds = new double[capacity];
        private double total, totalWork;
        private long allocated;

        public int Count { get; private set; }
        public double Slowest { get; private set; }
        public long FramesWithAllocations { get; private set; }
        public double Average => total / Count;
        public double AverageWork => totalWork / Count;
        public double AllocatedPerFrame => (double)allocated / Count;

        public void Add(double frame, double work, long bytes)
        {
            if (Count < seconds.Length) seconds[Count] = frame;
            Count++;
            total += frame;
            totalWork += work;
            Slowest = Math.Max(Slowest, frame);
            allocated += bytes;
            if (bytes > 0) FramesWithAllocations++;
        }

        public double Median()
        {
            var kept = seconds.AsSpan(0, Math.Min(Count, seconds.Length));
            if (kept.IsEmpty) return Average;
            kept.Sort();
            var middle = kept.Length / 2;
            return kept.Length % 2 == 1 ? kept[middle] : (kept[middle - 1] + kept[middle]) / 2;
        }
    }
}
