/*
 * Exercises ModalsManager, the service that keeps shown windows in a stack ordered from bottom to
 * top. Showing a template clones it under a common container, injects the arguments and the window
 * itself, and puts it on top; the draw orders are then numbered anew by position. A template
 * marked unique reuses its living window instead. Each test gets a started ModalsFixture, whose
 * host steps 0.125 seconds at a time, and some build a second one because the configuration has to
 * be set before the service starts.
 */
using Core.Modals;
using Engine;
using Engine.Injection;
using Engine.Logging;
using Engine.Scenes;
using Engine.UI;

namespace Core.Tests.Modals;

public sealed class ModalsManagerTests : IDisposable
{
    private readonly ModalsFixture fixture = new ModalsFixture().Start();

    private ModalsManager Modals => fixture.Modals;

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Reads the number each window holds for itself, from the bottom of the stack to the top.
    /// </summary>
    private static int[] DrawOrders(IReadOnlyList<Modal> stack) => [.. stack.Select(m => m.DrawOrder)];

    /// <summary>
    /// Reads what the canvases really sort by, which must agree with the windows' own numbers or
    /// they would be drawn in another order than the stack says.
    /// </summary>
    private static int[] CanvasOrders(IReadOnlyList<Modal> stack) => [.. stack.Select(m => m.GetComponent<Canvas>()!.SortingOrder)];

    [Fact]
    public void Windows_are_numbered_by_their_place_and_the_top_follows_the_stack()
    {
        var tops = new List<Modal?>();
        // Listening begins with an empty stack and does not report the initial null, so the list
        // starts with the first window.
        Modals.TopModal.Listen(tops.Add);
        var a = Modals.Show(ModalsFixture.Window("A"));
        var b = Modals.Show(ModalsFixture.Window("B"));
        var c = Modals.Show(ModalsFixture.Window("C"));

        Assert.Equal([a, b, c], Modals.Stack);
        // Without other configuration, numbering starts at 100 and rises by 10 per place.
        Assert.Equal([100, 110, 120], DrawOrders(Modals.Stack));
        Assert.Equal([100, 110, 120], CanvasOrders(Modals.Stack));
        Assert.Same(c, Modals.TopModal.Value);
        // each window is a child of the one container, named after its template, last shown last
        var container = a.Transform.Parent!;
        Assert.Equal("Modals", container.SceneObject.Name);
        Assert.Equal(["A", "B", "C"], container.Children.Select(t => t.SceneObject.Name));

        b.Disappear();
        Assert.True(b.SceneObject.IsDestroyed);
        Assert.Equal([a, c], Modals.Stack);
        // With the middle window gone, c moves from 120 to 110, so numbers follow the place and
        // leave no gap.
        Assert.Equal([100, 110], DrawOrders(Modals.Stack));
        Assert.Same(c, Modals.TopModal.Value);

        c.Disappear();
        a.Disappear();
        Assert.Empty(Modals.Stack);
        Assert.Null(Modals.TopModal.Value);
        // notified only when the top changed: b's leaving kept c on top
        Assert.Equal([a, b, c, a, null], tops);
    }

    [Fact]
    public void Raising_the_bottom_window_moves_it_to_the_top_and_renumbers_all()
    {
        var a = Modals.Show(ModalsFixture.Window("A"));
        var b = Modals.Show(ModalsFixture.Window("B"));
        var c = Modals.Show(ModalsFixture.Window("C"));

        Modals.BringToTop(a);
        Assert.Equal([b, c, a], Modals.Stack);
        Assert.Equal([100, 110, 120], CanvasOrders(Modals.Stack));
        Assert.Same(a, Modals.TopModal.Value);
        // The transform moves along with the stack: index 2 is the last of three children.
        Assert.Equal(2, a.Transform.SiblingIndex);

        // The index counts from the bottom of the current stack [b, c, a], so 0 raises b.
        Modals.BringToTop(0);
        Assert.Equal([c, a, b], Modals.Stack);
        Assert.Equal([100, 110, 120], CanvasOrders(Modals.Stack));

        // a window that is not in the stack is ignored
        var gone = Modals.Show(ModalsFixture.Window("D"));
        gone.Disappear();
        // A destroyed window must not be put back into the stack by a late call.
        Modals.BringToTop(gone);
        Assert.Equal([c, a, b], Modals.Stack);
    }

    [Fact]
    public void Draw_orders_follow_the_configured_start_and_step()
    {
        // Place n gets 5 + 3n, which makes 5, 8 and 11 for the three windows.
        using var custom = new ModalsFixture(c => { c.drawOrderStart = 5; c.drawOrderStep = 3; }).Start();
        custom.Modals.Show(ModalsFixture.Window("A"));
        custom.Modals.Show(ModalsFixture.Window("B"));
        custom.Modals.Show(ModalsFixture.Window("C"));
        Assert.Equal([5, 8, 11], CanvasOrders(custom.Modals.Stack));
    }

    [Fact]
    public void Arguments_reach_the_window_under_their_type_and_interfaces_and_the_window_gets_itself()
    {
        var greeting = new Greeting("hello");
        // The number 42 is not asked for by the window; an unused argument does not get in the
        // way.
        var modal = Modals.Show(ModalsFixture.Window<ProbeWindow>("Probe"), greeting, 42);
        var probe = modal.GetComponent<ProbeWindow>()!;

        var (injected, given) = Assert.Single(probe.Injections);
        Assert.Same(modal, injected);
        // The probe asks for IGreeting though a Greeting was passed, so the argument is also
        // registered under its interface.
        Assert.Same(greeting, given);
        // injected before the window awoke
        Assert.Same(modal, probe.ModalAtAwake);
    }

    [Fact]
    public void A_unique_template_shown_again_is_raised_and_injected_again_with_the_new_arguments()
    {
        var template = ModalsFixture.Window<ProbeWindow>("Unique", unique: true);
        var first = Modals.Show(template, new Greeting("first"));
        var other = Modals.Show(ModalsFixture.Window("Other"));
        fixture.Host.Step();

        // No new clone is made: the living window is raised above the other one and its inject
        // methods run a second time. Such methods on a unique window must therefore cope with
        // repeated calls.
        var second = Modals.Show(template, new Greeting("second"));

        Assert.Same(first, second);
        Assert.Equal([other, first], Modals.Stack);
        Assert.Same(first, Modals.TopModal.Value);
        // First sits on place 1 and the other on place 0, hence 110 and 100.
        Assert.Equal([110, 100], [first.DrawOrder, other.DrawOrder]);
        var probe = first.GetComponent<ProbeWindow>()!;
        Assert.Equal(["first", "second"], probe.Injections.Select(i => i.Greeting!.Text));
        Assert.All(probe.Injections, i => Assert.Same(first, i.Modal));

        // without the mark every show makes a window
        var plain = ModalsFixture.Window("Plain");
        Assert.NotSame(Modals.Show(plain), Modals.Show(plain));
        // The two windows from before plus two separate clones of the unmarked template.
        Assert.Equal(4, Modals.Stack.Count);
    }

    [Fact]
    public void A_unique_template_shown_while_its_window_disappears_returns_that_window_and_the_disappearance_goes_on()
    {
        var root = ModalsFixture.Window("Fading", unique: true);
        root.appearer = new FadeAppearer { canvasGroup = root.GetComponent<AlphaGroup>(), appearDuration = 0.2f, disappearDuration = 0.4f };
        var first = Modals.Show(root);
        // Four frames make 0.5 seconds, so the 0.2 second appearance is over before the window is
        // told to leave.
        fixture.Host.Step(4);
        first.Disappear();
        fixture.Host.Step();

        // Comes 0.125 seconds into a 0.4 second disappearance. The caller gets a window that is
        // about to go, so a unique window can still vanish after being shown again; IsDisappearing
        // tells.
        var again = Modals.Show(root);
        Assert.Same(first, again);
        Assert.True(again.IsDisappearing.Value);
        Assert.Single(Modals.Stack);

        // Brings the total to 0.75 seconds, past the end of the fade, which the second show has
        // neither stopped nor restarted.
        fixture.Host.Step(5);
        Assert.True(first.SceneObject.IsDestroyed);
        Assert.Empty(Modals.Stack);
        // a new show after it is gone makes a new window
        var fresh = Modals.Show(root);
        Assert.NotSame(first, fresh);
        Assert.False(fresh.IsDisappearing.Value);
    }

    [Fact]
    public void Showing_by_type_loads_the_template_at_the_path_of_the_full_name()
    {
        // The path is the full type name with slashes for dots, so renaming the class or its
        // namespace also moves the place where its template is looked for.
        fixture.Host.Runtime.Templates.Register("Core/Tests/Modals/ProbeWindow", ModalsFixture.Window<ProbeWindow>("Probe").SceneObject);

        var probe = Modals.Show<ProbeWindow>(new Greeting("by type"));

        Assert.NotNull(probe);
        // Show by type returns the component asked for, while the stack holds the Modal on the
        // same object.
        Assert.Same(probe.GetComponent<Modal>(), Assert.Single(Modals.Stack));
        Assert.Equal("by type", Assert.Single(probe.Injections).Greeting!.Text);
    }

    /// <summary>
    /// Nothing registered and a template without a Modal give the same message, since neither is a
    /// usable window. A window lacking the requested component gets its own message.
    /// </summary>
    [Theory]
    [InlineData("none", "Cannot find modal prefab at 'Core/Tests/Modals/OtherWindow'")]
    [InlineData("no modal", "Cannot find modal prefab at 'Core/Tests/Modals/OtherWindow'")]
    [InlineData("no component", "No OtherWindow component on prefab at 'Core/Tests/Modals/OtherWindow'")]
    public void Showing_by_type_without_a_fitting_template_logs_the_error_and_shows_nothing(string template, string error)
    {
        var templates = fixture.Host.Runtime.Templates;
        if (template == "no modal")
        {
            var plain = SceneObject.CreateTemplate("Plain");
            plain.AddComponent<OtherWindow>();
            templates.Register("Core/Tests/Modals/OtherWindow", plain);
        }
        else if (template == "no component") templates.Register("Core/Tests/Modals/OtherWindow", ModalsFixture.Window<ProbeWindow>("Probe").SceneObject);
        // Shown before the failing call, to prove that the failure leaves the stack and the top as
        // they were.
        var before = Modals.Show(ModalsFixture.Window("Before"));
        using var log = new CapturingLogSink();

        // The failure comes back as null and a logged error, not as an exception, so callers have
        // to check the result.
        Assert.Null(Modals.Show<OtherWindow>());

        var entry = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal(error, entry.Message);
        // The log entry points to the configuration asset as its context.
        Assert.Same(fixture.Config, entry.Context);
        Assert.Equal([before], Modals.Stack);
        Assert.Same(before, Modals.TopModal.Value);
    }

    [Fact]
    public void Finding_a_component_takes_the_lowest_window_that_carries_it()
    {
        Assert.False(Modals.TryFind<ProbeWindow>(out var none));
        Assert.Null(none);
        // Lies lowest but lacks the component, so the search has to pass over it.
        Modals.Show(ModalsFixture.Window<OtherWindow>("Other"));
        var lower = Modals.Show(ModalsFixture.Window<ProbeWindow>("Lower"));
        var upper = Modals.Show(ModalsFixture.Window<ProbeWindow>("Upper"));

        Assert.True(Modals.TryFind<ProbeWindow>(out var found));
        Assert.Same(lower.GetComponent<ProbeWindow>(), found);

        // The stack becomes Other, Upper, Lower, so the lowest carrier is now Upper: the search
        // follows the current order and not the order of showing.
        Modals.BringToTop(lower);
        Assert.True(Modals.TryFind(out found));
        Assert.Same(upper.GetComponent<ProbeWindow>(), found);
    }

    [Fact]
    public void Disposing_the_service_destroys_the_windows_without_their_disappearance()
    {
        var root = ModalsFixture.Window("Fading");
        // One window with an animation and one without, because their ordinary ways out differ and
        // neither may be taken here.
        root.appearer = new FadeAppearer { canvasGroup = root.GetComponent<AlphaGroup>(), appearDuration = 0.2f, disappearDuration = 0.2f };
        var fading = Modals.Show(root);
        var plain = Modals.Show(ModalsFixture.Window("Plain"));
        var events = new List<string>();
        foreach (var modal in new[] { fading, plain })
        {
            modal.WillDisappear.AddListener(() => events.Add("will " + modal.Name));
            modal.Disappeared.AddListener(() => events.Add("gone " + modal.Name));
        }
        // Fetched now, while the window still has its parent.
        var container = plain.Transform.Parent!.SceneObject;

        // Disposing the scope disposes the service in it. The windows are dead right after, with
        // no frame in between.
        fixture.Scope.Dispose();

        Assert.True(fading.SceneObject.IsDestroyed);
        Assert.True(plain.SceneObject.IsDestroyed);
        Assert.True(container.IsDestroyed);
        Assert.Empty(events);
        Assert.False(fading.IsDisappearing.Value);
        // Longer than the 0.2 second fade, so an animation or event that had been started in spite
        // of the disposal would show up.
        fixture.Host.Step(5);
        Assert.Empty(events);
    }

    [Fact]
    public void The_initial_window_is_shown_when_the_service_starts()
    {
        var initial = ModalsFixture.Window<OtherWindow>("HUD");
        // The template goes into the configuration before Start, since the service reads it when
        // it starts up.
        using var started = new ModalsFixture(c => c.initialModalTemplate = initial).Start();
        var shown = Assert.Single(started.Modals.Stack);
        // The stack holds a clone, so the test asks for its source instead of comparing it with
        // the template.
        Assert.True(shown.IsSource(initial));
        Assert.Same(shown, started.Modals.TopModal.Value);
        Assert.Equal(100, shown.DrawOrder);
    }

    [Fact]
    public void A_show_button_shows_its_template_on_click()
    {
        var button = new SceneObject("Open", null, new RectTransform());
        button.AddComponent<Button>();
        var show = button.AddComponent<ShowModalButton>();
        show.modalTemplate = ModalsFixture.Window<OtherWindow>("Window");
        // The button was created outside the scope, so it has to be injected by hand before a
        // click can reach the service.
        fixture.Scope.InjectHierarchy(button);

        button.GetComponent<Button>()!.Click();
        button.GetComponent<Button>()!.Click();

        // The template is not unique, so two clicks open two windows.
        Assert.Equal(2, Modals.Stack.Count);
        Assert.All(Modals.Stack, m => Assert.True(m.IsSource(show.modalTemplate)));
    }
}
