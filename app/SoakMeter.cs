using System.Diagnostics;

namespace App;

/// <summary>
/// Measures frames of a soak run after a warm-up: the average frame time, the slowest frame, and the managed bytes
/// allocated on the main thread per frame.
/// </summary>
public sealed class SoakMeter
{
    public const int DefaultFrames = 900;
    public const int WarmUpFrames = 300;

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double frameStart;
    private long allocatedStart;
    private int frames;
    private int measured;
    private double totalSeconds;
    private double slowestSeconds;
    private long totalAllocated;
    private long framesWithAllocations;
    private double totalWorkSeconds;

    /// <summary>What the run shows, named in the report.</summary>
    public string Subject { get; init; } = "game world";

    /// <summary>Seconds of the last frame spent before the picture was handed to the display (null when headless).</summary>
    public Func<double>? WorkSeconds { get; init; }

    public void BeginFrame()
    {
        frameStart = clock.Elapsed.TotalSeconds;
        allocatedStart = GC.GetAllocatedBytesForCurrentThread();
    }

    public void EndFrame()
    {
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedStart;
        var seconds = clock.Elapsed.TotalSeconds - frameStart;
        frames++;
        if (frames <= WarmUpFrames) return;
        measured++;
        totalSeconds += seconds;
        totalWorkSeconds += WorkSeconds?.Invoke() ?? seconds;
        slowestSeconds = Math.Max(slowestSeconds, seconds);
        totalAllocated += allocated;
        if (allocated > 0) framesWithAllocations++;
    }

    public void Report(bool headless)
    {
        if (measured == 0)
        {
            Console.WriteLine($"Soak: only {frames} frames ran; at least {WarmUpFrames + 1} are needed after the warm-up.");
            return;
        }
        Console.WriteLine(
            $"Soak ({(headless ? "headless" : "window")}, {Subject}): " +
            $"{measured} frames after {WarmUpFrames} warm-up frames; average frame {totalSeconds / measured * 1000:F3} ms, " +
            $"slowest {slowestSeconds * 1000:F3} ms, of which {totalWorkSeconds / measured * 1000:F3} ms before the buffer swap; allocated {(double)totalAllocated / measured:F1} bytes per frame " +
            $"({framesWithAllocations} frames allocated anything)");
    }
}
