/*
 * Follows a single window from the request to disappear until its object is destroyed. Show
 * creates it through ModalsFixture and records, as text, what state the window is in when each of
 * its two events fires. The order under test is WillDisappear on a living window, then its
 * removal, then Disappeared with the object destroyed and out of the stack. The tests reach this
 * end with and without an animation, by a second request, at once, and through Dispose.
 */
using Core.Modals;
using Engine.Logging;
using Engine.UI;

namespace Core.Tests.Modals;

public sealed class ModalLifecycleTests : IDisposable
{
    private readonly ModalsFixture fixture = new ModalsFixture().Start();
    private readonly List<string> events = [];

    public void Dispose() => fixture.Dispose();

    /// <summary>Shows a window whose events write what the window looked like when they fired.</summary>
    private Modal Show(float disappearDuration = -1f)
    {
        var template = ModalsFixture.Window("Window");
        if (disappearDuration >= 0f)
            template.appearer = new FadeAppearer { canvasGroup = template.GetComponent<AlphaGroup>(), appearDuration = 0.25f, disappearDuration = disappearDuration };
        var modal = fixture.Modals.Show(template);
        // The text is built when the event fires, so it captures the state of that moment rather
        // than of the end of the test.
        modal.WillDisappear.AddListener(() => events.Add($"will disappearing={modal.IsDisappearing.Value} destroyed={modal.SceneObject.IsDestroyed}"));
        modal.Disappeared.AddListener(() => events.Add($"gone destroyed={modal.SceneObject.IsDestroyed} inStack={fixture.Modals.Stack.Contains(modal)}"));
        return modal;
    }

    [Fact]
    public void Without_an_appearer_the_window_is_destroyed_at_once_after_announcing_it()
    {
        var modal = Show();
        fixture.Host.Step();

        modal.Disappear();

        // No frame is stepped after the call, so both events and the destruction happened within
        // Disappear.
        Assert.Equal(["will disappearing=True destroyed=False", "gone destroyed=True inStack=False"], events);
        Assert.Empty(fixture.Modals.Stack);
        // The flag stays set after the end and does not fall back to false.
        Assert.True(modal.IsDisappearing.Value);
    }

    [Fact]
    public void With_an_appearer_the_window_leaves_after_its_animation_and_announces_it_once()
    {
        var modal = Show(disappearDuration: 0.5f);
        // Three frames are 0.375 seconds, enough for the 0.25 second appearance to finish first.
        fixture.Host.Step(3);

        modal.Disappear();
        Assert.Equal(["will disappearing=True destroyed=False"], events);
        // While it animates out, the window keeps its place in the stack and still counts as the
        // top.
        Assert.Same(modal, fixture.Modals.TopModal.Value);
        // Three of the four frames that 0.5 seconds take; the window must survive until the last.
        fixture.Host.Step(3);
        Assert.False(modal.SceneObject.IsDestroyed);

        fixture.Host.Step();
        Assert.True(modal.SceneObject.IsDestroyed);
        Assert.Equal(["will disappearing=True destroyed=False", "gone destroyed=True inStack=False"], events);
        Assert.Null(fixture.Modals.TopModal.Value);
    }

    [Fact]
    public void A_second_disappearance_cuts_the_first_short_and_its_late_completion_does_nothing()
    {
        var modal = Show(disappearDuration: 0.5f);
        // A second window makes wrong removal visible: a late completion that took out another
        // entry would empty the stack.
        var below = fixture.Modals.Show(ModalsFixture.Window("Below"));
        fixture.Modals.BringToTop(modal);
        fixture.Host.Step(2);
        using var log = new CapturingLogSink();

        modal.Disappear();
        fixture.Host.Step();
        // One frame into the animation, the second request ends it at once, without announcing
        // WillDisappear again.
        modal.Disappear();

        Assert.True(modal.SceneObject.IsDestroyed);
        Assert.Equal(["will disappearing=True destroyed=False", "gone destroyed=True inStack=False"], events);
        Assert.Equal([below], fixture.Modals.Stack);
        // A full second, well past the 0.5 of the interrupted animation, so a leftover completion
        // would have fired by now.
        fixture.Host.Step(8);
        Assert.Equal(2, events.Count);
        Assert.Equal([below], fixture.Modals.Stack);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Disappearing_at_once_announces_first_and_disposing_makes_a_live_window_disappear()
    {
        var instant = Show(disappearDuration: 0.5f);
        // Skips the animation although an appearer is set, but keeps both events and their order.
        instant.DisappearInstant();
        Assert.Equal(["will disappearing=True destroyed=False", "gone destroyed=True inStack=False"], events);

        events.Clear();
        var disposed = Show(disappearDuration: 0.5f);
        disposed.Dispose();
        // Dispose on a living window takes the animated way, so only the first event has come and
        // the object still exists.
        Assert.Equal(["will disappearing=True destroyed=False"], events);
        fixture.Host.Step(5);
        Assert.True(disposed.SceneObject.IsDestroyed);
        // disposing a window that is gone does nothing
        disposed.Dispose();
        disposed.DisappearInstant();
        // The two events are those of the one disappearance; the calls after the end added none.
        Assert.Equal(2, events.Count);
    }
}
