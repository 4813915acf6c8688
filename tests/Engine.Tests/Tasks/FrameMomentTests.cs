/*
 * Pins down where in a frame each kind of wait resumes. The Probe behaviour and two loop hooks
 * write the frame's stages into the shared calls list, and ResumeAsync adds its own entry after
 * each await, so the joined list shows the order. The constructor already steps frame 1 and clears
 * the list, so the first step made by a test is frame 2. Tests that care about the frame rather
 * than the order pass a second list, which collects Time.FrameCount at each resumption.
 */
using System.Runtime.CompilerServices;
using Engine.Logging;
using Engine.Loop;
using Engine.Scenes;
using Engine.Tasks;

namespace Engine.Tests.Tasks;

public sealed class FrameMomentTests : IDisposable
{
    private readonly TestHost host = new(0.02f); // one physics step per frame
    private readonly List<string> calls = [];
    private readonly Probe probe;

    public FrameMomentTests()
    {
        probe = new SceneObject("Probe").AddComponent<Probe>();
        probe.Calls = calls;
        host.Runtime.Hooks.Add(LoopPhase.Tweens, () => calls.Add("tweens"));
        host.Runtime.Hooks.Add(LoopPhase.Render, () => calls.Add("render"));
        // This warm-up frame gets the probe running before a test starts waiting; its entries are
        // cleared so that they don't mix with the expected order.
        host.Step();
        calls.Clear();
    }

    public void Dispose() => host.Dispose();

    private sealed class Probe : Behaviour
    {
        public List<string> Calls = [];
        /// <summary>
        /// Lets a test run code from inside the behaviour's Update, which comes before the Update
        /// moment of the same frame.
        /// </summary>
        public Action? OnUpdate;
        protected override void FixedUpdate() => Calls.Add("fixed");
        protected override void Update()
        {
            Calls.Add("update");
            OnUpdate?.Invoke();
        }
        protected override void LateUpdate() => Calls.Add("late");
    }

    private static ValueTask Wait(string wait) => wait switch
    {
        "NextFrame" => FrameTasks.NextFrame(),
        "NextFixedStep" => FrameTasks.NextFixedStep(),
        "AfterLateUpdate" => FrameTasks.AfterLateUpdate(),
        "EndOfFrame" => FrameTasks.EndOfFrame(),
        "Yield(Update)" => FrameTasks.Yield(FrameMoment.Update),
        "Delay(0, FixedStep)" => FrameTasks.Delay(0f, moment: FrameMoment.FixedStep),
        "WaitUntil(LateUpdate)" => FrameTasks.WaitUntil(static () => Time.FrameCount > 1, FrameMoment.LateUpdate),
        _ => throw new ArgumentOutOfRangeException(nameof(wait)),
    };

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask ResumeAsync(string wait, int times, List<int>? frames = null)
    {
        for (var i = 0; i < times; i++)
        {
            await Wait(wait);
            // Time.InFixedStep separates a resumption inside the physics step from one later in
            // the frame, which the order of entries alone would not prove.
            calls.Add(Time.InFixedStep ? "resumed in step" : "resumed");
            frames?.Add(Time.FrameCount);
        }
    }

    [Theory]
    [InlineData("NextFrame", "fixed update resumed tweens late render")]
    [InlineData("Yield(Update)", "fixed update resumed tweens late render")]
    [InlineData("NextFixedStep", "fixed resumed in step update tweens late render")]
    [InlineData("Delay(0, FixedStep)", "fixed resumed in step update tweens late render")]
    [InlineData("AfterLateUpdate", "fixed update tweens late resumed render")]
    [InlineData("WaitUntil(LateUpdate)", "fixed update tweens late resumed render")]
    [InlineData("EndOfFrame", "fixed update tweens late render resumed")]
    public void Each_wait_resumes_at_its_own_moment_of_the_frame(string wait, string order)
    {
        using var log = new CapturingLogSink();
        ResumeAsync(wait, 1).Forget();
        Assert.Empty(calls);
        host.Step();
        Assert.Equal(order, string.Join(" ", calls));
        host.Step();
        // The list now holds two frames, so a single resumed entry shows that the wait did not
        // fire again in the second.
        Assert.Equal(1, calls.Count(c => c.StartsWith("resumed", StringComparison.Ordinal)));
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData("NextFrame")]
    [InlineData("Yield(Update)")]
    [InlineData("NextFixedStep")]
    [InlineData("AfterLateUpdate")]
    [InlineData("EndOfFrame")]
    public void A_task_that_waits_again_in_its_continuation_resumes_at_the_next_pass(string wait)
    {
        var frames = new List<int>();
        ResumeAsync(wait, 3, frames).Forget();
        host.Step(4);
        // A wait begun during a pass must not be served by that same pass, which would give 2, 2,
        // 2 here.
        Assert.Equal([2, 3, 4], frames);
    }

    [Theory]
    [InlineData("NextFrame", 1)] // never in the frame the wait began in
    [InlineData("Yield(Update)", 0)] // the Update moment is still to come in this frame
    [InlineData("NextFixedStep", 1)]
    [InlineData("AfterLateUpdate", 0)]
    [InlineData("EndOfFrame", 0)]
    public void A_wait_begun_in_a_behaviours_Update_resumes_in_the_frame_its_moment_comes_next(string wait, int framesLater)
    {
        var frames = new List<int>();
        probe.OnUpdate = () =>
        {
            // Clearing the callback first limits the test to one wait, begun in frame 2; otherwise
            // the three stepped frames would each begin one.
            probe.OnUpdate = null;
            ResumeAsync(wait, 1, frames).Forget();
        };
        host.Step(3);
        // For example, NextFrame begun in frame 2 gives 2 + 1 = 3, while Yield(Update) gives 2
        // because its moment follows the behaviours' Update.
        Assert.Equal([2 + framesLater], frames);
    }

    [Fact]
    public void Next_fixed_step_resumes_in_each_of_several_steps_of_a_long_frame()
    {
        // With steps of 0.02, a frame of 0.06 holds three of them, and the loop's new wait is
        // picked up by the next step of the same frame.
        host.FrameTime = 0.06f; // three physics steps
        var frames = new List<int>();
        ResumeAsync("NextFixedStep", 3, frames).Forget();
        host.Step();
        Assert.Equal("fixed resumed in step fixed resumed in step fixed resumed in step update tweens late render", string.Join(" ", calls));
        Assert.Equal([2, 2, 2], frames);
    }

    [Fact]
    public void A_continuation_that_throws_is_logged_and_the_other_waits_still_resume()
    {
        using var log = new CapturingLogSink();
        var resumed = false;
        // The callbacks are attached directly because an async method would catch the exception
        // into its own task. The throwing one is registered first, so the second resumes only if
        // the pass carries on past the failure.
        FrameTasks.NextFrame().GetAwaiter().OnCompleted(() => throw new InvalidOperationException("boom"));
        FrameTasks.NextFrame().GetAwaiter().OnCompleted(() => resumed = true);
        host.Step();
        Assert.True(resumed);
        Assert.Equal(["A task waiting for Update failed"], log.Messages);
        Assert.Equal("boom", Assert.Single(log.Exceptions).Message);
    }
}
