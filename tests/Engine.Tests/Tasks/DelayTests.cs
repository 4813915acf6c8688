/*
 * Checks in which frame a delay resumes, for game time, unscaled time and frame counts. The host
 * advances 0.1 seconds per frame, and FrameAfterAsync turns a wait into the number of the frame in
 * which it ended. Tests start the wait first and then step the host, because the delays progress
 * with its frames. Cancellation and refused arguments are covered as well.
 */
using System.Runtime.CompilerServices;
using Engine.Logging;
using Engine.Loop;
using Engine.Tasks;

namespace Engine.Tests.Tasks;

public sealed class DelayTests : IDisposable
{
    private readonly TestHost host = new(0.1f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// This builder makes the method run as a frame task instead of an ordinary ValueTask.
    /// </summary>
    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder<>))]
    private static async ValueTask<int> FrameAfterAsync(ValueTask wait)
    {
        await wait;
        return Time.FrameCount;
    }

    [Theory]
    [InlineData(1f, false, 0.5f, FrameMoment.Update, 5)]
    [InlineData(0.5f, false, 0.5f, FrameMoment.Update, 10)] // half speed: twice the frames
    [InlineData(0.5f, true, 0.5f, FrameMoment.Update, 5)] // unscaled time ignores the time scale
    [InlineData(2f, false, 0.5f, FrameMoment.Update, 3)] // 0.2 s of game time per frame
    [InlineData(0.5f, false, 0.5f, FrameMoment.FixedStep, 10)] // physics clock at half speed
    [InlineData(1f, true, 0.3f, FrameMoment.EndOfFrame, 3)]
    [InlineData(1f, false, 0f, FrameMoment.LateUpdate, 1)] // nothing to wait: the first frame's LateUpdate
    public void Delay_resumes_once_the_time_has_passed_on_its_clock(float timeScale, bool ignoreTimeScale, float seconds, FrameMoment moment, int frames)
    {
        host.Time.TimeScale = timeScale;
        var resumedIn = FrameAfterAsync(FrameTasks.Delay(seconds, ignoreTimeScale, moment));
        // The limit of 100 steps keeps a delay that never ends from looping forever.
        host.StepUntil(() => resumedIn.IsCompleted, 100);
        Assert.Equal(frames, TaskResults.Done(resumedIn));
    }

    [Fact]
    public void A_paused_game_holds_a_delay_in_game_time_and_lets_an_unscaled_one_run()
    {
        host.Time.TimeScale = 0f;
        var scaled = FrameAfterAsync(FrameTasks.Delay(0.2f));
        var unscaled = FrameAfterAsync(FrameTasks.Delay(TimeSpan.FromSeconds(0.2), ignoreTimeScale: true));
        host.Step(10);
        // Unscaled time reaches 0.2 seconds in frame 2 even though the game is paused.
        Assert.Equal(2, TaskResults.Done(unscaled));
        Assert.False(scaled.IsCompleted);
        host.Time.TimeScale = 1f;
        host.Step(2);
        // The ten paused frames added nothing, so the delay needs its full two frames afterwards:
        // 10 + 2 = 12.
        Assert.Equal(12, TaskResults.Done(scaled));
    }

    [Theory]
    [InlineData(0, FrameMoment.Update, 1)]
    [InlineData(3, FrameMoment.Update, 3)]
    [InlineData(3, FrameMoment.FixedStep, 3)]
    public void DelayFrames_resumes_in_the_frame_that_many_frames_later(int delay, FrameMoment moment, int frame)
    {
        var resumedIn = FrameAfterAsync(FrameTasks.DelayFrames(delay, moment));
        host.StepUntil(() => resumedIn.IsCompleted, 100);
        Assert.Equal(frame, TaskResults.Done(resumedIn));
    }

    [Fact]
    public void Cancelling_a_delay_ends_it_at_its_next_moment_with_a_cancellation_and_no_log()
    {
        using var log = new CapturingLogSink();
        using var source = new CancellationTokenSource();
        var delay = FrameAfterAsync(FrameTasks.Delay(10f, token: source.Token));
        host.Step(2);
        source.Cancel();
        // Cancelling does not complete the wait by itself; the next step does, long before the 100
        // frames that 10 seconds would take.
        Assert.False(delay.IsCompleted);
        host.Step();
        Assert.True(delay.IsCanceled);
        Assert.Throws<OperationCanceledException>(() => TaskResults.Done(delay));
        Assert.True(FrameTasks.Delay(1f, token: source.Token).IsCanceled); // already cancelled: ends at once
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    public void A_negative_delay_is_refused(float seconds) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => FrameTasks.Delay(seconds));
}
