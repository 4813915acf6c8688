/*
 * Plays the tutorial scene headlessly, frame by frame, and checks what the player would see, what
 * is saved and what analytics receive. One test measures the camera focus hint's blend there and
 * back by counting frames. The other lets the automatic player finish a new game, then starts a
 * second run on the same folder to prove that the finished scenarios are restored. The save
 * folder, the log and the list of opened addresses are shared by the runs of a test, and a run
 * must be disposed before its event files are read or the next run begins.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Device;
using Engine.Injection;
using Engine.Logging;
using Game.Autoplay;
using Game.Scenes;
using Game.Tutorial;
using Xunit.Abstractions;

namespace Content.Tests.Gameplay;

/// <summary>The tutorial of the default world, played by the automatic player from a new game, and the next launch.</summary>
public sealed class TutorialRunTests : IDisposable
{
    private readonly ITestOutputHelper output;
    /// <summary>
    /// A fresh name for each instance, and xUnit builds one instance per test, so saves cannot leak
    /// from one test into another. Two runs inside one test do share it, which is how the second
    /// launch finds the first one's progress.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "heapsweep-tutorial-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingLogSink log = new();

    /// <summary>
    /// Receives each address the game asks to open, so a test can assert that none was.
    /// </summary>
    private readonly List<string> opened = [];

    public TutorialRunTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = folder;
        // The handler is static and outlives this instance, so Dispose has to put the default back
        // or later tests would go on adding to this list.
        Application.OpenUrlHandler = opened.Add;
    }

    public void Dispose()
    {
        Application.OpenUrlHandler = Application.DefaultOpenUrl;
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Looks the scope up globally, so a GameplayRun has to be alive. Call it again for each run,
    /// because a manager kept from a disposed run belongs to the old scope.
    /// </summary>
    private static TutorialManager Tutorial() =>
        LifetimeScope.Find<UIScope>()?.Container?.Resolve<TutorialManager>() ?? throw new InvalidOperationException("No interface scope.");

    /// <summary>
    /// Gives an empty array while the file is absent, locked, half written or lacks the property.
    /// The caller polls it between frames, so such a moment means "not yet" and the next poll tries
    /// again.
    /// </summary>
    private string[] Saved()
    {
        var path = Path.Combine(folder, "Tutorial.save");
        if (!File.Exists(path)) return [];
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllText(path));
            return json.RootElement.TryGetProperty("CompletedScenarios", out var ids) ? [.. ids.EnumerateArray().Select(e => e.GetString()!)] : [];
        }
        catch (Exception e) when (e is IOException or JsonException) { return []; }
    }

    /// <summary>
    /// Parses one JSON object per line, in file order, which lets callers compare sequences. Lines
    /// without a name are skipped, and the scenario stays null for events that carry no such
    /// parameter.
    /// </summary>
    private List<(string Name, string? Scenario)> Events(string service)
    {
        var list = new List<(string, string?)>();
        foreach (var line in File.ReadLines(Path.Combine(folder, $"events-{service}.jsonl")))
        {
            using var json = JsonDocument.Parse(line);
            var root = json.RootElement;
            if (!root.TryGetProperty("name", out var name)) continue;
            string? scenario = null;
            if (root.TryGetProperty("parameters", out var parameters))
                foreach (var parameter in parameters.EnumerateArray())
                    if (parameter.GetProperty("name").GetString() == AnalyticalTutorial.ParameterScenario) scenario = parameter.GetProperty("value").GetString();
            list.Add((name.GetString()!, scenario));
        }
        return list;
    }

    [Fact]
    public void The_camera_focus_eases_the_view_to_its_target_and_back_in_a_second_each_way_while_the_game_is_slowed()
    {
        using var run = new GameplayRun(folder, log);
        var tutorial = Tutorial();
        var brain = Engine.Cameras.Camera.Main!.GetComponent<Engine.Cameras.CameraBrain>()!;
        var view = brain.Transform;
        run.Host.Step(5);
        var before = view.Position;
        Assert.True(run.Scene.TryGetEntity(Content.Tutorial.GameTutorial.BigHeapPath, out var target));
        // Held until the test ends, so both blends run under the slowed scale. The frame counts
        // below are met only if the blend does not slow down with the game.
        using var slow = new Core.Device.TemporalTimeScale(Content.Tutorial.GameTutorial.HintTimeScale);

        var focus = tutorial.Container.Instantiate(tutorial.Container.Resolve<CameraFocusHint>(), null).WithTarget(target.Transform);
        // half a second in: on the way, not there
        run.Host.Step(30);
        // After 30 frames the blend is about half done, so a whole one spans about 60. The next 31
        // frames bring the total to 61, one past the end, which keeps the check clear of rounding
        // at the last frame.
        Assert.True(brain.IsBlending);
        Assert.InRange(brain.BlendProgress, 0.45f, 0.55f);
        run.Host.Step(31);
        Assert.False(brain.IsBlending);
        var there = view.Position;
        Assert.True(Vector3.Distance(before, there) > 3f, $"the view stayed at {there}");
        Assert.Equal(target.Transform.Position + focus.virtualCamera!.FollowOffset, there, new Vector3Tolerance(0.01f));

        focus.Dispose();
        run.Host.Step(30);
        Assert.True(brain.IsBlending);
        run.Host.Step(31);
        Assert.False(brain.IsBlending);
        Assert.True(Vector3.Distance(before, view.Position) < 1f, $"the view came back to {view.Position}, not {before}");
    }

    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that differ slightly can still count as equal here, and equal values must share
        /// a hash code. A constant is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void Autoplay_finishes_every_scenario_of_a_new_game_in_order_and_the_next_launch_skips_them()
    {
        string[] ids;
        using (var run = new GameplayRun(folder, log, newPlayer: true))
        {
            var tutorial = Tutorial();
            ids = [.. tutorial.Scenarios.Select(s => s.Id)];
            // Scenarios already running raised their event before anyone could subscribe. They are
            // collected first and the handler appends the rest; no frame is stepped in between, so
            // none is missed or counted twice.
            var started = tutorial.Scenarios.Where(s => s.IsStarted.Value).Select(s => s.Id).ToList();
            tutorial.Started += started.Add;
            var ends = new List<(string Id, double Seconds)>();
            tutorial.Finished += id => ends.Add((id, run.Host.Time.TimeAsDouble));
            // what is bought waits for the lessons that teach buying it
            run.Host.Step(10);
            Assert.True(run.Scene.TryGetEntity(Content.Tutorial.GameTutorial.BigHeapPath, out var bigHeap));
            Assert.True(bigHeap.TryGetBehaviour<Game.Intents.ProximityIntentUpgradeEntity>(out var heapPad));
            Assert.False(heapPad.SceneObject.ActiveInHierarchy);
            Assert.True(run.Scene.TryGetEntity(Content.Tutorial.GameTutorial.VacuumBotPath, out var robot));
            Assert.False(robot.SceneObject.ActiveSelf);
            Assert.True(run.Scene.TryGetEntity(Content.Tutorial.GameTutorial.BoardPath, out var board));
            Assert.False(board.SceneObject.ActiveSelf);
            AutoPlayer.Attach(run.Host.Runtime);
            var begun = run.Host.Time.TimeAsDouble;
            // Two limits apply: 15 minutes of game time catches a tutorial that is stuck, and 300
            // seconds of real time catches a run that is too slow.
            run.StepUntil(() => tutorial.Scenarios.All(s => s.IsFinished.Value), "every scenario's end", gameSeconds: 15f * 60f, wallSeconds: 300f);
            output.WriteLine($"the tutorial took {run.Host.Time.TimeAsDouble - begun:0.0} s of game time; each ended at (game seconds): {string.Join(", ", ends.Select(e => $"{e.Id} {e.Seconds - begun:0.0}"))}");
            Assert.Equal(ids, started);
            // each ended no earlier than the one before it in the chain
            var endOf = ends.ToDictionary(e => e.Id, e => e.Seconds);
            Assert.Equal(ids.Order(), endOf.Keys.Order());
            // Equal times are accepted, since a scenario may end in the same frame as the one
            // before it.
            for (var i = 1; i < ids.Length; i++)
                Assert.True(endOf[ids[i]] >= endOf[ids[i - 1]], $"{ids[i]} ended at {endOf[ids[i]] - begun:0.0} s, before {ids[i - 1]} at {endOf[ids[i - 1]] - begun:0.0} s");
            // the first player owns the big heap and the robot, and claimed the board's first quest
            var quests = run.Scope.Container!.Resolve<Game.Quests.QuestsManager>();
            Assert.True(quests.TryGet(Content.Tutorial.GameTutorial.BoardPath, out var thread));
            Assert.Equal(Game.Quests.QuestPhase.Archived, thread.Quests[0].Phase.Value);
            Assert.Equal(2d, thread.Quests[0].Stat.Value);
            // asked to rate the game, the automatic player said not now: no store page opened
            Assert.Empty(opened);
            // The save may reach the disk some frames after the last scenario ends, so it is
            // awaited before the run is disposed. Ids are sorted on both sides because the order
            // in the file does not matter.
            run.StepUntil(() => Saved().Order().SequenceEqual(ids.Order()), "the tutorial's save file");
        }
        // each scenario's start and end went to the analytics services (a scenario that ends at once ends inside the
        // end of the one it waited for, so the ends are compared as a set)
        var events = Events("amplitude");
        Assert.Equal(ids, events.Where(e => e.Name == AnalyticalTutorial.EventStart).Select(e => e.Scenario));
        Assert.Equal(ids.Order(), events.Where(e => e.Name == AnalyticalTutorial.EventFinish).Select(e => e.Scenario).Order());
        Assert.Single(events, e => e.Name == IntroFinish.EventFinishIntro);

        // Same folder but without the new player flag, so this run starts from the files the first
        // one left.
        using (var again = new GameplayRun(folder, log))
        {
            var tutorial = Tutorial();
            // Restored scenarios must be finished without having been started, which shows they
            // were skipped and not quickly replayed.
            Assert.All(tutorial.Scenarios, s => Assert.True(s.IsFinished.Value && !s.IsStarted.Value, s.Id));
            Assert.Equal(ids.Order(), tutorial.CompletedScenarioIds.Order());
            Assert.True(again.Scene.TryGetEntity(Content.Tutorial.GameTutorial.VacuumBotPath, out var robot));
            Assert.True(robot.SceneObject.ActiveSelf);
            // the head-up display shows every part at once
            var hud = LifetimeScope.Find<UIScope>()!.Container!.Resolve<Core.Modals.ModalsManager>().Stack[0].Transform;
            foreach (var part in new[] { "Cargo", "Coins", "Level" })
                Assert.True(hud.Find(part)!.SceneObject.ActiveSelf, part);
        }
        Assert.Empty(log.Errors);
        Assert.Empty(log.Exceptions);
    }
}
