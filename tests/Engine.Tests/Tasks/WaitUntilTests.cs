/*
 * Checks when the predicate waits complete. Switch changes its flag in Update, a known point of
 * the frame, and ResumedAsync returns the frame and the flag's state at the instant the wait lets
 * it go on. A predicate is asked as soon as the wait is made and then at the chosen moment of
 * later frames, so each test sets the flag up before creating the wait.
 */
using System.Runtime.CompilerServices;
using Engine.Logging;
using Engine.Loop;
using Engine.Scenes;
using Engine.Tasks;

namespace Engine.Tests.Tasks;

public sealed class WaitUntilTests : IDisposable
{
    private readonly TestHost host = new();
    private readonly Switch flag;

    public WaitUntilTests() => flag = new SceneObject("Switch").AddComponent<Switch>();

    public void Dispose() => host.Dispose();

    /// <summary>Turns its flag on in the Update of a chosen frame.</summary>
    private sealed class Switch : Behaviour
    {
        /// <summary>
        /// The largest int keeps the flag off until a test picks a frame.
        /// </summary>
        public int OnInFrame = int.MaxValue;
        public bool On;
        protected override void Update() => On = Time.FrameCount >= OnInFrame;
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder<>))]
    private static async ValueTask<(int Frame, bool On)> ResumedAsync(ValueTask wait, Switch flag)
    {
        await wait;
        return (Time.FrameCount, flag.On);
    }

    [Theory]
    [InlineData(FrameMoment.Update, 5)]
    [InlineData(FrameMoment.LateUpdate, 5)]
    [InlineData(FrameMoment.EndOfFrame, 5)]
    [InlineData(FrameMoment.FixedStep, 6)] // the physics step of frame 5 ran before the flag's Update
    public void WaitUntil_fires_at_the_first_moment_the_predicate_holds(FrameMoment moment, int frame)
    {
        flag.OnInFrame = 5;
        // The flag is passed as state, so the predicate can be a static lambda that captures
        // nothing.
        var resumed = ResumedAsync(FrameTasks.WaitUntil(flag, static f => f.On, moment), flag);
        host.Step(4);
        Assert.False(resumed.IsCompleted);
        // Two steps cover frame 5 and also frame 6, which the FixedStep row needs.
        host.Step(2);
        Assert.Equal((frame, true), TaskResults.Done(resumed));
    }

    [Fact]
    public void WaitWhile_fires_at_the_first_moment_the_predicate_no_longer_holds()
    {
        flag.OnInFrame = 0;
        // Turns the flag on before the wait is made; with the flag off, WaitWhile would complete
        // at once.
        host.Step();
        var resumed = ResumedAsync(FrameTasks.WaitWhile(() => flag.On), flag);
        // The flag itself stays on until the Update of frame 2, and the Update moment that follows
        // sees it off, hence (2, false).
        flag.OnInFrame = int.MaxValue; // off from the next Update on
        host.Step(3);
        Assert.Equal((2, false), TaskResults.Done(resumed));
    }

    [Fact]
    public void A_predicate_that_already_holds_completes_at_once_and_one_that_throws_fails_the_wait()
    {
        using var log = new CapturingLogSink();
        Assert.True(FrameTasks.WaitUntil(() => true).IsCompletedSuccessfully);
        Assert.True(FrameTasks.WaitWhile(() => false).IsCompletedSuccessfully);

        var calls = 0;
        // The first call is made by WaitUntil itself and the second in frame 1, so the third call
        // throws in frame 2, within the three steps.
        var failing = ResumedAsync(FrameTasks.WaitUntil(() => ++calls == 3 ? throw new InvalidOperationException("broken") : false), flag);
        host.Step(3);
        Assert.Equal("broken", Assert.Throws<InvalidOperationException>(() => TaskResults.Done(failing)).Message);
        Assert.Empty(log.Entries); // the awaiting code owns the failure
    }
}
