/*
 * Drives the tutorial manager through whole runs of small Probe scenarios and checks what it
 * hides, starts, stores and logs. A test sets up conditions, hidden parts and saved state first,
 * since Start builds the scope and steps the frames in which scenarios are prepared and may
 * already start. A started probe then waits until its Release flag is set, and the frames stepped
 * after that let it finish or throw. The fixture's State, Started and Finished outlive Quit, so a
 * second Start on the same fixture plays the next launch of the game.
 */
using Core.Conditions;
using Game.Tutorial;

namespace Game.Tests.Tutorial;

public sealed class TutorialManagerTests : IDisposable
{
    private readonly TutorialFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private static Scenario.DisplayViaScale Part(string path) => new(path);

    [Fact]
    public void A_new_player_s_scenarios_hide_their_parts_wait_for_their_conditions_and_are_stored_when_finished()
    {
        var first = new Probe { startCondition = new Always(), botherUI = [Part("Coins"), Part("Missing/Part")] };
        // The condition says "probe" while the finished scenario is stored as "Probe", so the
        // chained start below also relies on ids being matched without regard to case.
        var second = new Second { startCondition = new ScenarioCompleted("probe"), botherUI = [Part("Level")] };
        fixture.Start([first, second]);

        // both hid their parts with the head-up display's first frame; a path that leads nowhere is reported and skipped
        Assert.False(TutorialFixture.IsShown(fixture.HudPart("Coins")));
        Assert.False(TutorialFixture.IsShown(fixture.HudPart("Level")));
        Assert.Contains("Scenario[Probe]: Cannot hide missing UI: Missing/Part", fixture.Log.Errors);
        // the first one's condition held when it was checked: it started in the frame it prepared
        Assert.Equal(["prepare", "start"], first.Calls);
        // Probe notes the frame number in both steps; equal numbers prove that no frame passes
        // between preparing and starting when the condition already holds.
        Assert.Equal(first.PreparedFrame, first.StartedFrame);
        Assert.Equal(["prepare"], second.Calls);
        Assert.Equal(["Probe"], fixture.Started);

        // The probe looks at Release once a frame, so nothing changes until frames are stepped.
        // The two frames cover its finish, its cleanup and the start of the scenario chained to
        // it.
        first.Release = true;
        fixture.Host.Step(2);
        Assert.Equal(["prepare", "start", "cleanup"], first.Calls);
        Assert.True(first.IsFinished.Value);
        Assert.True(TutorialFixture.IsShown(fixture.HudPart("Coins")));
        Assert.Equal(["Probe"], fixture.Finished);
        Assert.True(fixture.State.IsDirty(0));
        // the chained one starts on the first one's completion, its part still hidden while it runs
        Assert.Equal(["Probe", "Second"], fixture.Started);
        Assert.False(TutorialFixture.IsShown(fixture.HudPart("Level")));

        second.Release = true;
        fixture.Host.Step(2);
        Assert.True(TutorialFixture.IsShown(fixture.HudPart("Level")));
        // Both collections are sorted before comparing, so the test does not depend on the order
        // in which ids are stored.
        Assert.Equal(["Probe", "Second"], fixture.State.CompletedScenarios!.Order());
        Assert.Equal(["Probe", "Second"], fixture.Tutorial.CompletedScenarioIds.Order());
    }

    [Fact]
    public void Scenarios_wait_for_the_first_window_before_hiding_anything()
    {
        var probe = new Probe { startCondition = new Always(), botherUI = [Part("Coins")] };
        // Without a head-up display the modal stack starts empty. The probe's condition holds, yet
        // not even Prepare may run, because there is no window to look for its parts in.
        fixture.Start([probe], withHud: false);
        fixture.Host.Step(3);
        Assert.Empty(probe.Calls);

        fixture.Modals.Show(TutorialFixture.Hud());
        // The wait starts over from the new window: the same number of frames that Start steps
        // after building the scope is needed here before the probe prepares.
        fixture.Host.Step(1 + Scenario.SettleFrames);
        Assert.Equal(["prepare", "start"], probe.Calls);
        Assert.False(TutorialFixture.IsShown(fixture.HudPart("Coins")));
    }

    [Fact]
    public void A_scenario_completed_in_an_earlier_run_in_other_letters_is_finished_without_running()
    {
        // The saved ids must be in place before Start, which hands this State object to the scope
        // and runs the first frames.
        fixture.State.CompletedScenarios = ["PROBE"];
        var probe = new Probe { startCondition = new Always(), botherUI = [Part("Coins")] };
        var second = new Second { startCondition = new ScenarioCompleted("Probe") };
        fixture.Start([probe, second]);

        Assert.True(probe.IsFinished.Value);
        Assert.Empty(probe.Calls);
        // A scenario that was completed earlier is marked finished without being given the window
        // manager, so it has no means to hide its parts and "Coins" stays at full scale.
        Assert.Null(probe.Modals);
        Assert.True(TutorialFixture.IsShown(fixture.HudPart("Coins")));
        // the condition on it holds right after it is readied
        Assert.True(((ScenarioCompleted)second.startCondition).Value);
        Assert.Equal(["Second"], fixture.Started);
        Assert.Contains("probe", fixture.Tutorial.CompletedScenarioIds);
    }

    [Fact]
    public void A_failing_scenario_keeps_its_parts_hidden_is_not_stored_and_runs_again_at_the_next_launch()
    {
        // The exception is thrown only after Release is set, so the scenario fails while running,
        // with its parts already hidden, and not while preparing.
        var failing = new Probe { startCondition = new Always(), botherUI = [Part("Coins")], Throw = new InvalidOperationException("the heap is gone") };
        var other = new Second { startCondition = new Always() };
        fixture.Start([failing, other]);
        failing.Release = true;
        fixture.Host.Step(2);

        // No "cleanup" follows a failure, and the parts are not shown again either; both belong to
        // a successful finish.
        Assert.Equal(["prepare", "start"], failing.Calls);
        Assert.Equal(["Probe", "Second"], fixture.Started);
        Assert.Empty(fixture.Finished);
        Assert.False(failing.IsFinished.Value);
        Assert.False(TutorialFixture.IsShown(fixture.HudPart("Coins")));
        var error = Assert.IsType<ScenarioException>(fixture.Log.Exceptions.Single(e => e is ScenarioException));
        // The message is the scenario's id, a colon and the inner exception's message; the inner
        // exception itself is kept for its type and stack.
        Assert.Equal("Probe: the heap is gone", error.Message);
        Assert.IsType<InvalidOperationException>(error.InnerException);

        // the others go on
        other.Release = true;
        fixture.Host.Step(2);
        Assert.Equal(["Second"], fixture.Finished);

        // Quit disposes the scope but keeps the State, in which "Second" is stored and "Probe" is
        // not. New scenario objects are passed to the second Start, so what runs again is decided
        // by the stored ids alone.
        fixture.Quit();
        var again = new Probe { startCondition = new Always() };
        fixture.Start([again, new Second { startCondition = new Always() }]);
        Assert.Equal(["prepare", "start"], again.Calls);
    }

    [Fact]
    public void Leaving_the_scene_while_scenarios_run_is_no_failure()
    {
        var probe = new Probe { startCondition = new Always() };
        fixture.Start([probe]);
        // The probe is still waiting for its release when the scope goes. The end of that wait
        // must be neither logged as a ScenarioException nor taken for a finish.
        fixture.Quit();
        Assert.DoesNotContain(fixture.Log.Exceptions, e => e is ScenarioException);
        Assert.False(probe.IsFinished.Value);
    }

    [Fact]
    public void Revealing_by_a_path_end_shows_only_the_first_hidden_match()
    {
        var probe = new Probe { startCondition = new Always(), botherUI = [Part("Cargo/Bar"), Part("Coins"), Part("Cargo/Label"), Part("Level")] };
        fixture.Start([probe]);

        probe.Reveal("Bar");
        Assert.True(TutorialFixture.IsShown(fixture.HudPart("Cargo/Bar")));
        Assert.False(TutorialFixture.IsShown(fixture.HudPart("Coins")));
        // Both "Cargo/Label" and "Level" end in "l". The earlier one in the botherUI list wins and
        // the other stays hidden, which leaves "Coins" and "Level" of the four parts.
        probe.Reveal("l");
        Assert.True(TutorialFixture.IsShown(fixture.HudPart("Cargo/Label")));
        Assert.False(TutorialFixture.IsShown(fixture.HudPart("Level")));
        Assert.Equal(["Coins", "Level"], probe.Hidden.Select(p => p.Path));

        // Finishing shows the parts that were not revealed on the way and empties the Hidden list.
        probe.Release = true;
        fixture.Host.Step(2);
        Assert.True(TutorialFixture.IsShown(fixture.HudPart("Level")));
        Assert.Empty(probe.Hidden);
    }

    [Fact]
    public void A_part_that_scales_itself_is_switched_off_instead()
    {
        // Hiding by scale would be undone as soon as a part writes its own LocalScale. This kind
        // turns off the object's active flag, which the scale of 1.1 set below does not touch.
        var probe = new Probe { startCondition = new Always(), botherUI = [new Scenario.DisplayViaActive("Cargo")] };
        fixture.Start([probe]);
        var cargo = fixture.HudPart("Cargo");
        Assert.False(cargo.SceneObject.ActiveSelf);
        // its own bump does not bring it back
        cargo.LocalScale = new System.Numerics.Vector3(1.1f);
        Assert.False(cargo.SceneObject.ActiveInHierarchy);
        probe.Release = true;
        fixture.Host.Step(2);
        Assert.True(cargo.SceneObject.ActiveSelf);
    }

    /// <summary>A scenario that needs a service the scope lacks.</summary>
    [Serializable]
    private sealed class Needy : Probe
    {
        /// <summary>
        /// The nullable type does not make the service optional: with no ReviewManager registered,
        /// injecting the scenario fails.
        /// </summary>
        [Engine.Injection.Inject] public Core.Device.ReviewManager? Review { get; set; }
    }

    [Fact]
    public void A_scenario_that_cannot_be_injected_is_left_out_and_the_others_run()
    {
        var needy = new Needy { startCondition = new Always() };
        var other = new Second { startCondition = new Always() };
        fixture.Start([needy, other]);
        // Injection comes before Prepare, so a scenario that fails there has made no call at all,
        // while the failure is logged under its id.
        Assert.Empty(needy.Calls);
        Assert.Equal(["prepare", "start"], other.Calls);
        Assert.Contains(fixture.Log.Exceptions, e => e is ScenarioException { ScenarioId: "Needy" });
    }

    [Fact]
    public void Failures_name_the_scenario()
    {
        // With no start condition the scenario is still prepared; the failure comes when the
        // condition is needed, so "prepare" is recorded but Started stays empty.
        var missing = new Probe();
        fixture.Start([missing]);
        var error = Assert.IsType<ScenarioException>(fixture.Log.Exceptions.Single(e => e is ScenarioException));
        Assert.Equal("Probe: missing start condition", error.Message);
        Assert.Equal(["prepare"], missing.Calls);
        Assert.Empty(fixture.Started);

        // Fail needs no running tutorial: the id in the message comes from the scenario object
        // itself, here one that was never started.
        Assert.Equal("Second: heap at 'Field/Heap' not found", new Second().Failure("heap at 'Field/Heap' not found").Message);
        var wrapped = new ScenarioException(new Third(), new OperationCanceledException("stopped"));
        Assert.Equal("Third: stopped", wrapped.Message);
        Assert.IsType<OperationCanceledException>(wrapped.InnerException);
    }
}
