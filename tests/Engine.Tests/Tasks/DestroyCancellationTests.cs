/*
 * Checks that routines tied to an object's lifetime stop when it is destroyed, and that Forget
 * reports failures but not cancellations. Walker starts a loop with its destroy token and records
 * how far it came and how it ended. The tests step the host, destroy the object or cancel a token,
 * then look at those records and at the captured log.
 */
using System.Runtime.CompilerServices;
using Engine.Logging;
using Engine.Loop;
using Engine.Scenes;
using Engine.Tasks;

namespace Engine.Tests.Tasks;

public sealed class DestroyCancellationTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>Walks one step per frame until its object is destroyed.</summary>
    private sealed class Walker : Behaviour
    {
        public bool CatchCancellation;
        public int Steps;
        public string Ended = "running";

        protected override void Start() => RunAsync(DestroyCancellationToken).Forget();

        [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
        private async ValueTask RunAsync(CancellationToken token)
        {
            try
            {
                while (true)
                {
                    await FrameTasks.NextFrame(token);
                    Steps++;
                }
            }
            catch (OperationCanceledException) when (CatchCancellation)
            {
                Ended = token.IsCancellationRequested ? "cancelled" : "cancelled by something else";
            }
            finally
            {
                // Runs on either way out. After a handled cancellation Ended is already set and
                // stays as it is.
                if (Ended == "running") Ended = "unwound";
            }
        }
    }

    [Theory]
    [InlineData(true, false, "cancelled")]
    [InlineData(false, false, "unwound")] // the cancellation leaves the routine, and Forget does not log it
    [InlineData(true, true, "cancelled")]
    public void A_behaviours_routine_ends_quietly_when_its_object_is_destroyed(bool catchCancellation, bool immediate, string ended)
    {
        using var log = new CapturingLogSink();
        var obj = new SceneObject("Walker");
        var walker = obj.AddComponent<Walker>();
        walker.CatchCancellation = catchCancellation;
        host.Step(3);
        // The first frame starts the routine and the next two each resume it once, so three frames
        // make two steps.
        Assert.Equal(2, walker.Steps);

        if (immediate) EngineObject.DestroyImmediate(obj);
        else EngineObject.Destroy(obj); // at the end of the next frame
        host.Step(3);

        // Destroy takes effect at the end of the next frame, so the routine gets one more step
        // there; DestroyImmediate leaves it at 2.
        Assert.Equal(immediate ? 2 : 3, walker.Steps);
        Assert.Equal(ended, walker.Ended);
        // No wait may stay queued for a routine whose object is gone.
        Assert.Equal(0, host.Runtime.Tasks.PendingCount(FrameMoment.Update) + host.Runtime.Tasks.PendingCount(FrameMoment.FixedStep));
        Assert.Empty(log.Entries);
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private static async ValueTask FailAsync(CancellationToken token)
    {
        // Waiting a frame first makes the failure happen after Forget has returned, and a
        // cancelled token ends the method before the throw.
        await FrameTasks.NextFrame(token);
        throw new InvalidOperationException("lost the way");
    }

    [Fact]
    public void Forget_logs_a_failure_with_its_stack_but_not_a_cancellation()
    {
        using var log = new CapturingLogSink();
        using var source = new CancellationTokenSource();
        FailAsync(default).Forget();
        FailAsync(source.Token).Forget();
        // Cancelled before the step, the second task never reaches its throw, so just the first
        // one is logged.
        source.Cancel();
        host.Step();
        Assert.Equal(["A fire-and-forget task failed"], log.Messages);
        var error = Assert.Single(log.Exceptions);
        Assert.Equal("lost the way", error.Message);
        // The trace has to name the method that threw, or the log would not show where the task
        // failed.
        Assert.Contains(nameof(FailAsync), error.StackTrace);
    }
}
