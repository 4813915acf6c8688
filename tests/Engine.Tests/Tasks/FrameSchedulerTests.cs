/*
 * Checks how the scheduler ends its waits and which calls it refuses. LoopAsync waits on one
 * moment without end and leaves its loop only through cancellation, so its record shows both
 * resumptions and the shutdown. Disposing the host must cancel what is pending there and then, and
 * a second host must not revive it.
 */
using System.Runtime.CompilerServices;
using Engine.Logging;
using Engine.Loop;
using Engine.Tasks;

namespace Engine.Tests.Tasks;

public sealed class FrameSchedulerTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the disposal test puts a second host here for Dispose to clean up.
    /// </summary>
    private TestHost host = new();

    public void Dispose() => host.Dispose();

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private static async ValueTask LoopAsync(FrameMoment moment, List<string> record)
    {
        try
        {
            while (true)
            {
                await FrameTasks.Yield(moment);
                record.Add($"{moment} {Time.FrameCount}");
            }
        }
        catch (OperationCanceledException) { record.Add($"{moment} cancelled"); }
    }

    [Fact]
    public void Disposing_the_runtime_cancels_every_pending_wait_and_nothing_resumes_in_the_next_one()
    {
        using var log = new CapturingLogSink();
        var record = new List<string>();
        foreach (var moment in Enum.GetValues<FrameMoment>()) LoopAsync(moment, record).Forget();
        FrameTasks.Delay(100f).Forget();
        var scheduler = host.Runtime.Tasks;
        // One Update wait comes from LoopAsync and the other from the long Delay, whose default
        // moment is Update.
        Assert.Equal(2, scheduler.PendingCount(FrameMoment.Update));
        host.Dispose();

        // No frame was stepped, so the record holds only cancellations, already written when
        // host.Dispose returns.
        Assert.Equal(["FixedStep cancelled", "Update cancelled", "LateUpdate cancelled", "EndOfFrame cancelled"], record);
        Assert.True(scheduler.IsStopped);
        Assert.All(Enum.GetValues<FrameMoment>(), m => Assert.Equal(0, scheduler.PendingCount(m)));

        host = new TestHost();
        host.Step(3);
        Assert.Equal(4, record.Count);
        Assert.All(Enum.GetValues<FrameMoment>(), m => Assert.Equal(0, host.Runtime.Tasks.PendingCount(m)));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Waits_are_refused_off_the_main_thread_and_with_an_unknown_moment()
    {
        Exception? error = null;
        var worker = new Thread(() =>
        {
            // The exception is caught on the worker and handed over through error, since one left
            // unhandled on a thread would end the test process.
            try { FrameTasks.NextFrame(); }
            catch (Exception e) { error = e; }
        });
        worker.Start();
        worker.Join();
        Assert.Equal("Frame tasks must be started on the main thread (the thread that runs the frames).", Assert.IsType<InvalidOperationException>(error).Message);
        // C# lets any number be cast to an enum, so the range check has to happen at run time.
        Assert.Throws<ArgumentOutOfRangeException>(() => FrameTasks.Yield((FrameMoment)17));
    }
}
