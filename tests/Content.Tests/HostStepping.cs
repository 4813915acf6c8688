using System.Diagnostics;
using Engine.Logging;
using Engine.Loop;

namespace Content.Tests;

/// <summary>Stepping the real game on a test host until something holds.</summary>
internal static class HostStepping
{
    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, failing after 20 s with what was awaited and the log.
    /// Save files are read and written by worker threads, so the frames give them a moment now and then.
    /// </summary>
    public static void StepUntil(this TestHost host, Func<bool> condition, string what, CapturingLogSink? log = null)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), $"Timed out waiting for {what}; log: {string.Join(" | ", log?.Entries.Select(e => e.FullText) ?? [])}");
            host.Step();
            if (host.Time.FrameCount % 50 == 0) Thread.Sleep(1);
        }
    }
}
