/*
 * Checks how tweens end and what survives it: kills by reference, by target and by handle,
 * pausing, destroyed targets, failing callbacks and reuse from the pool. Each test creates tweens,
 * moves the host on in steps of 0.25 s and then looks at the tween, the property and the recorded
 * events. The order of events matters, since a completing kill reports completion before the kill.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Loop;
using Engine.Scenes;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class KillTests : IDisposable
{
    private readonly TestHost host = new(0.25f);
    private readonly Transform transform = new SceneObject("Button").Transform;
    private readonly List<string> events = [];

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Records both ends of a 1 s scale tween, so a test can tell from the list whether it
    /// completed, was killed or both, and in which order.
    /// </summary>
    private Tweener Scale(float to) =>
        transform.ScaleTo(to, 1f).OnComplete(() => events.Add($"complete {to}")).OnKill(() => events.Add($"kill {to}"));

    [Theory]
    [InlineData(false, 1f, new[] { "kill 2" })]
    [InlineData(true, 2f, new[] { "complete 2", "kill 2" })]
    public void Kill_stops_where_it_is_or_jumps_to_the_end(bool complete, float scaleAfter, string[] expected)
    {
        // After one step the tween is still in its delay and the scale is 1. A plain kill leaves
        // it there, while a completing kill jumps to 2 although the tween never began to move.
        var tween = Scale(2f).SetDelay(0.5f);
        host.Step();
        tween.Kill(complete);
        Assert.False(tween.IsActive);
        Assert.Equal(new Vector3(scaleAfter), transform.LocalScale);
        Assert.Equal(expected, events);
        // A second kill, even a completing one, must neither move the scale nor repeat the
        // callbacks.
        tween.Kill(true);
        host.Step(8);
        Assert.Equal(expected, events);
        Assert.Equal(new Vector3(scaleAfter), transform.LocalScale);
    }

    [Fact]
    public void Killing_by_target_ends_only_that_targets_tweens()
    {
        var other = new SceneObject("Other").Transform;
        var owner = new object();
        Scale(2f);
        var move = transform.MoveTo(Vector3.One, 1f);
        var otherMove = other.MoveTo(Vector3.One, 1f);
        // A value tween writes through a delegate and is given the owner as its target here, so
        // that it can be found by it.
        var owned = Tween.Value(0f, 1f, 1f, _ => { }).SetTarget(owner);
        host.Step();
        // The count covers the scale and the move. Only the scale tween records events, so the
        // move's completion shows in the position instead.
        Assert.Equal(2, transform.KillTweens(complete: true));
        Assert.Equal(1, Tween.KillTweensOf(owner));
        Assert.Equal(["complete 2", "kill 2"], events);
        Assert.Equal(Vector3.One, transform.Position);
        Assert.False(move.IsActive);
        Assert.False(owned.IsActive);
        Assert.True(otherMove.IsActive);
        Assert.False(Tween.IsTweening(transform));
        Assert.True(Tween.IsTweening(other));
    }

    [Fact]
    public void A_handle_of_a_recycled_tween_is_inactive_and_does_nothing()
    {
        var first = Scale(2f);
        TweenHandle handle = first;
        first.Kill();
        host.Step();
        var second = transform.MoveTo(Vector3.One, 1f);
        // Both variables now refer to one object, so the old reference would act on the new tween.
        // The handle tells the two uses apart and has to stay dead.
        Assert.Same(first, second);
        Assert.False(handle.IsActive);
        Assert.Null(handle.Tween);
        handle.Kill();
        Assert.True(second.IsActive);
    }

    [Fact]
    public void Paused_tweens_wait_and_resume()
    {
        var tween = transform.MoveTo(new Vector3(1f, 0f, 0f), 1f).SetEase(Ease.Linear);
        host.Step();
        tween.Pause();
        Assert.False(tween.IsPlaying);
        // Four steps would be enough to finish the tween if the pause did not hold its clock. It
        // then needs just the three steps that were left.
        host.Step(4);
        Assert.Equal(0.25f, transform.Position.X, 5);
        tween.Play();
        host.Step(3);
        Assert.Equal(1f, transform.Position.X);
    }

    [Fact]
    public void A_destroyed_target_stops_its_tween_quietly()
    {
        using var log = new CapturingLogSink();
        var tween = Scale(2f);
        var paused = transform.MoveTo(Vector3.One, 1f);
        // A paused tween does not advance, yet it must still notice that its target is gone.
        paused.Pause();
        var owner = new SceneObject("Owner").AddComponent<Holder>();
        var owned = Tween.Value(0f, 1f, 1f, _ => events.Add("value")).SetTarget(owner);
        host.Step();
        events.Clear();
        EngineObject.Destroy(transform.SceneObject);
        EngineObject.Destroy(owner.SceneObject);
        // destruction takes effect at the end of the frame
        host.Step();
        // The value tween still ran in the frame of the destruction and recorded an event.
        // Clearing it shows that the next frame brings the kill callback alone, with no setter
        // call and no completion.
        events.Clear();
        host.Step();
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.False(paused.IsActive);
        Assert.False(owned.IsActive);
        Assert.Equal(["kill 2"], events);
        Assert.Empty(log.Messages);
    }

    private sealed class Holder : Behaviour;

    [Fact]
    public void A_failing_callback_is_logged_and_the_tween_goes_on()
    {
        using var log = new CapturingLogSink();
        // The callback throws in both frames of the tween, hence two messages, but the tween still
        // reaches its end.
        var tween = transform.MoveTo(Vector3.One, 0.5f).OnUpdate(() => throw new InvalidOperationException("boom"));
        var other = new SceneObject("Other").Transform;
        other.MoveTo(Vector3.One, 0.5f);
        host.Step(2);
        Assert.False(tween.IsActive);
        Assert.Equal(Vector3.One, transform.Position);
        Assert.Equal(Vector3.One, other.Position);
        Assert.Equal(["Tween update callback failed", "Tween update callback failed"], log.Messages);
        Assert.All(log.Exceptions, e => Assert.Equal("boom", e.Message));
    }

    [Fact]
    public void A_failing_setter_kills_its_tween_and_the_others_go_on()
    {
        using var log = new CapturingLogSink();
        // Unlike a failing callback, a failing setter ends the tween: two frames pass but only one
        // message is logged.
        var broken = Tween.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        var value = 0f;
        var fine = Tween.To(() => value, v => value = v, 1f, 0.5f);
        host.Step(2);
        Assert.False(broken.IsActive);
        Assert.Equal(1f, value);
        Assert.Equal(["Tween of a value failed and was killed"], log.Messages);
    }

    [Fact]
    public void Tweens_created_by_a_completion_start_in_the_next_frame()
    {
        var value = 0f;
        // The delayed call fires in the first step. If the new tween were advanced in that same
        // step, its 0.25 s would be over and the value already 1.
        Tween.DelayedCall(0.25f, () => Tween.To(() => value, v => value = v, 1f, 0.25f));
        host.Step();
        Assert.Equal(0f, value);
        host.Step();
        Assert.Equal(1f, value);
    }

    [Fact]
    public void Ended_tweens_are_reused()
    {
        for (var i = 0; i < 3; i++) transform.MoveTo(Vector3.One, 0.25f);
        host.Step(2);
        // Taking a tween from the pool lowers the pooled count, so the next one leaves two pooled
        // and one active.
        Assert.Equal(3, host.Runtime.Tweens.PooledCount);
        transform.MoveTo(Vector3.Zero, 0.25f);
        Assert.Equal(2, host.Runtime.Tweens.PooledCount);
        Assert.Equal(1, host.Runtime.Tweens.ActiveCount);
    }
}
