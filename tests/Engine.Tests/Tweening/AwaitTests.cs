/*
 * Checks the awaitable side of tweens: when a wait ends and whether it yields true, yields false
 * or is cancelled. TestHost drives the frames by hand in steps of 0.25 s, so a 1 s tween ends on
 * the fourth step, and the tests look at the wait between steps without real time passing. True
 * means the tween reached its end, false that it stopped earlier or was already gone.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Scenes;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class AwaitTests : IDisposable
{
    private readonly TestHost host = new(0.25f);
    private readonly Transform transform = new SceneObject("Panel").Transform;

    public void Dispose() => host.Dispose();

    [Fact]
    public async Task Awaiting_completes_true_when_the_tween_reaches_its_end()
    {
        var tween = transform.MoveTo(Vector3.One, 1f);
        var wait = tween.WaitForCompletionAsync();
        host.Step(3);
        Assert.False(wait.IsCompleted);
        host.Step();
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.True(await wait);
    }

    [Fact]
    public async Task Continuation_runs_in_the_tween_pass_after_the_end_value_was_set()
    {
        var seen = Vector3.Zero;
        async Task Run()
        {
            // ConfigureAwait(false) keeps the continuation off a captured synchronization context.
            // Posted there, it might not have run yet when the completion check follows the two
            // steps.
            await transform.MoveTo(Vector3.One, 0.5f).WaitForCompletionAsync().ConfigureAwait(false);
            seen = transform.Position;
        }
        var task = Run();
        host.Step(2);
        Assert.True(task.IsCompleted);
        await task;
        Assert.Equal(Vector3.One, seen);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public async Task Awaiting_a_killed_tween_tells_whether_it_completed(bool complete, bool expected)
    {
        var tween = transform.MoveTo(Vector3.One, 1f);
        var wait = tween.WaitForCompletionAsync();
        host.Step();
        tween.Kill(complete);
        // The wait has to end inside Kill itself, since no step follows it.
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.Equal(expected, await wait);
    }

    [Fact]
    public void Cancelling_ends_the_wait_but_not_the_tween()
    {
        using var cancellation = new CancellationTokenSource();
        var tween = transform.MoveTo(Vector3.One, 1f);
        // AsTask turns the result into a Task, which may be inspected repeatedly; a ValueTask
        // should be consumed once.
        var wait = tween.WaitForCompletionAsync(cancellation.Token).AsTask();
        host.Step();
        cancellation.Cancel();
        Assert.True(wait.IsCanceled);
        Assert.True(tween.IsActive);
        host.Step(3);
        Assert.Equal(Vector3.One, transform.Position);
    }

    [Fact]
    public async Task An_already_cancelled_token_or_a_stale_handle_answer_at_once()
    {
        var tween = transform.MoveTo(Vector3.One, 0.25f);
        TweenHandle handle = tween;
        // The cancelled token ends just this wait; the tween itself plays on and finishes during
        // the steps below.
        Assert.True(tween.WaitForCompletionAsync(new CancellationToken(true)).IsCanceled);
        host.Step(2);
        // The tween did reach its end, but its handle has expired by now, so the answer is false
        // and comes without waiting.
        var stale = handle.WaitForCompletionAsync();
        Assert.True(stale.IsCompletedSuccessfully);
        Assert.False(await stale);
    }

    [Fact]
    public async Task Several_waits_complete_together_and_their_promises_are_reused()
    {
        var tween = transform.MoveTo(Vector3.One, 0.25f);
        var a = tween.WaitForCompletionAsync().AsTask();
        var b = tween.Handle.WaitForCompletionAsync().AsTask();
        host.Step();
        Assert.True(a.IsCompleted && b.IsCompleted);
        Assert.True(await a && await b);
        var second = transform.MoveTo(Vector3.Zero, 0.25f);
        var c = second.WaitForCompletionAsync();
        // The earlier waits yielded true, so a reused promise that kept its old result would fail
        // the last check.
        second.Kill();
        Assert.True(c.IsCompleted);
        Assert.False(await c);
    }

    [Fact]
    public async Task Waits_end_when_the_runtime_goes_away()
    {
        var wait = transform.MoveTo(Vector3.One, 10f).WaitForCompletionAsync().AsTask();
        host.Step();
        // The test class disposes the host once more afterwards, so its Dispose has to bear a
        // second call.
        host.Dispose();
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.False(await wait);
    }
}
