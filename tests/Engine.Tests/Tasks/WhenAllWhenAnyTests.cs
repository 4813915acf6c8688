/*
 * Checks how WhenAll and WhenAny combine waits that finish in different frames. The small async
 * helpers end with a value or an exception after a given number of frames, and FrameAfterAsync
 * turns the end of a wait into a frame number. WhenAll holds on until its last task is done, while
 * WhenAny ends with the first and leaves the others running. Both hand a failure to the awaiting
 * code and log those that can no longer be delivered.
 */
using System.Runtime.CompilerServices;
using Engine.Logging;
using Engine.Loop;
using Engine.Tasks;

namespace Engine.Tests.Tasks;

public sealed class WhenAllWhenAnyTests : IDisposable
{
    /// <summary>
    /// Frames of 0.1 make Delay(0.3f) end in frame 3, together with a three-frame delay.
    /// </summary>
    private readonly TestHost host = new(0.1f);

    public void Dispose() => host.Dispose();

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder<>))]
    private static async ValueTask<int> AfterFramesAsync(int frames, int value)
    {
        await FrameTasks.DelayFrames(frames);
        return value;
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private static async ValueTask FailAfterAsync(int frames, string message)
    {
        await FrameTasks.DelayFrames(frames);
        throw new InvalidOperationException(message);
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder<>))]
    private static async ValueTask<int> FrameAfterAsync(ValueTask wait)
    {
        await wait;
        return Time.FrameCount;
    }

    [Fact]
    public void WhenAll_completes_when_the_last_task_does_and_gathers_results_in_task_order()
    {
        var all = FrameAfterAsync(FrameTasks.WhenAll(FrameTasks.Delay(0.3f), FrameTasks.NextFrame(), FrameTasks.DelayFrames(2)));
        var results = FrameTasks.WhenAll(AfterFramesAsync(3, 30), AfterFramesAsync(1, 10), new ValueTask<int>(0));
        host.Step(2);
        Assert.False(all.IsCompleted);
        host.Step(2);
        // The third frame is the one recorded at resumption, although a fourth has been stepped by
        // now.
        Assert.Equal(3, TaskResults.Done(all));
        // Results follow the argument order and not the order of completion; the last one belongs
        // to a task that was complete from the start.
        Assert.Equal([30, 10, 0], TaskResults.Done(results));
        Assert.True(FrameTasks.WhenAll(Array.Empty<ValueTask>()).IsCompletedSuccessfully);
    }

    [Fact]
    public void WhenAll_waits_for_every_task_and_fails_with_the_first_failure_logging_the_others()
    {
        using var log = new CapturingLogSink();
        using var source = new CancellationTokenSource();
        source.Cancel();
        // The cancelled wait is listed first, yet a real failure takes precedence over it, and the
        // cancellation isn't logged. The failures come in frames 1 and 2, and the last delay keeps
        // the whole pending until frame 3.
        var all = FrameAfterAsync(FrameTasks.WhenAll([FrameTasks.NextFrame(source.Token), FailAfterAsync(1, "first"), FailAfterAsync(2, "second"), FrameTasks.DelayFrames(3)]));
        host.Step(2);
        Assert.False(all.IsCompleted);
        host.Step();
        Assert.Equal("first", Assert.Throws<InvalidOperationException>(() => TaskResults.Done(all)).Message);
        Assert.Equal(["Another task of a when-all failed"], log.Messages);
        Assert.Equal("second", Assert.Single(log.Exceptions).Message);
    }

    [Fact]
    public void WhenAny_gives_the_first_task_to_complete_and_the_others_run_on()
    {
        using var log = new CapturingLogSink();
        var any = FrameTasks.WhenAny(AfterFramesAsync(3, 30), AfterFramesAsync(2, 20), AfterFramesAsync(5, 50));
        host.Step(2);
        // The task at index 1 needs two frames, the fewest of the three, and its value comes along
        // with the index.
        Assert.Equal((1, 20), TaskResults.Done(any));

        var first = FrameTasks.WhenAny(FrameTasks.DelayFrames(4), FailAfterAsync(3, "late"), FrameTasks.NextFrame());
        host.Step();
        Assert.Equal(2, TaskResults.Done(first));
        // The wait began after frame 2, so its failing task ends in frame 5; these steps run
        // frames 4 to 6.
        host.Step(3); // the loser that fails later is logged, not lost
        Assert.Equal(["A task of a when-any failed after another one had finished"], log.Messages);
        // With no tasks there is no first one to return, so WhenAny throws where WhenAll completes
        // at once.
        Assert.Throws<ArgumentException>(() => FrameTasks.WhenAny(Array.Empty<ValueTask>()));
    }

    [Fact]
    public void WhenAny_ends_with_the_failure_or_cancellation_of_the_first_task()
    {
        using var source = new CancellationTokenSource();
        var cancelled = FrameTasks.WhenAny(FrameTasks.DelayFrames(5, token: source.Token), FrameTasks.DelayFrames(9));
        var failed = FrameTasks.WhenAny(FailAfterAsync(1, "early"), FrameTasks.DelayFrames(3));
        // Cancels while both waits are pending, so the cancelled task ends before its five frames
        // or the other's nine.
        source.Cancel();
        host.Step(2);
        Assert.True(cancelled.IsCanceled);
        Assert.Equal("early", Assert.Throws<InvalidOperationException>(() => TaskResults.Done(failed)).Message);
    }
}
