/*
 * Plays the headless game in frames of 0.1 s and checks the events it wrote as JSON lines, one
 * file for each analytics service. Play covers one launch from start to disposal, and Events, Name
 * and Parameter then query the lines it left behind. The test launches twice on the same data
 * folder, so the second launch finds the saved state of the first and its lines join those already
 * in the files.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Core.Analytics;
using Engine.Device;
using Engine.Injection;
using Engine.Logging;
using Engine.Loop;
using Game.Scenes;

namespace Content.Tests.Startup;

/// <summary>The real game, run headless, writes its analytics into the service files of its data folder.</summary>
public sealed class AnalyticsEventsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "heapsweep-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingLogSink log = new();

    public AnalyticsEventsTests()
    {
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = folder;
    }

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Reads the whole file again on each call, so after a second launch the result holds the
    /// events of both, in file order. Lines whose call is not event are dropped.
    /// </summary>
    private List<JsonElement> Events(string service) =>
        File.ReadAllLines(Path.Combine(folder, $"events-{service}.jsonl")).Select(line => JsonDocument.Parse(line).RootElement)
            .Where(line => line.GetProperty("call").GetString() == "event").ToList();

    private static string Name(JsonElement line) => line.GetProperty("name").GetString()!;

    /// <summary>
    /// Single throws when the parameter is missing or appears twice, so each lookup is a check as
    /// well.
    /// </summary>
    private static JsonElement Parameter(JsonElement line, string name) =>
        line.GetProperty("parameters").EnumerateArray().Single(p => p.GetProperty("name").GetString() == name);

    /// <summary>Runs the game in a test host with frames of 0.1 s for <paramref name="seconds"/> of game time.</summary>
    private void Play(float seconds, Func<AnalyticsState, bool>? savedWhen = null)
    {
        using var host = new TestHost(0.1f);
        GameContent.Start(host.Runtime);
        var watch = Stopwatch.StartNew();
        host.StepUntil(() => LifetimeScope.Find<GameScope>()?.IsReady == true, 1000);
        // Game time is counted from the moment the scope is ready, so the frames spent loading do
        // not shorten the play.
        var start = host.Time.TimeAsDouble;
        while (host.Time.TimeAsDouble - start < seconds) host.Step();
        if (savedWhen is null) return;
        var state = LifetimeScope.Find<GameScope>()!.Container!.Resolve<AnalyticsState>();
        // The state must be right before the wait begins; the loop below only waits for it to
        // reach the disk.
        Assert.True(savedWhen(state));
        // the save files are written by worker threads
        var save = Path.Combine(folder, "Analytics.save");
        while (!File.Exists(save) || state.IsDirty(0))
        {
            // The limit is real time and runs from the launch, since worker threads do not follow
            // the host's clock.
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), "Timed out waiting for the analytics save file");
            host.Step();
            Thread.Sleep(1);
        }
    }

    // the tutorial's own events come along with the game's start (they are tested with the tutorial)
    private static bool NotTutorial(string name) => !name.StartsWith("tutorial_", StringComparison.Ordinal);

    [Fact]
    public void Two_minutes_of_play_send_the_start_events_and_the_heartbeats_at_their_lifetimes_and_a_second_launch_counts_on()
    {
        // One second more than two minutes, so that the heartbeat at lifetime 2 falls inside the
        // run. The wait for the save matters too: the second launch counts its session from that
        // file.
        Play(121, state => state.Get(AnalyticsManager.SessionKey) == 1);

        var firebase = Events("firebase");
        Assert.Equal(["app_start", "app_start_first"], firebase.Select(Name).Where(n => n.StartsWith("app_start", StringComparison.Ordinal)));
        Assert.Equal("long", Parameter(firebase[0], "session").GetProperty("kind").GetString());
        Assert.Equal(1, Parameter(firebase[0], "day").GetProperty("value").GetInt32());
        var alive = firebase.Where(e => Name(e) == "app_alive").Select(e => Parameter(e, "lifetime").GetProperty("value").GetDouble());
        // Lifetimes are in minutes: every 15 s up to the first minute, then every 30 s.
        Assert.Equal([0, 0.25, 0.5, 0.75, 1, 1.5, 2], alive);
        Assert.Equal(["app_start", "sng_login", "app_start_first"], Events("singular").Select(Name).Where(NotTutorial));
        Assert.Equal(["app_start", "app_start_first"], Events("amplitude").Select(Name).Where(NotTutorial));
        // rapid events reach Firebase only
        Assert.DoesNotContain(Events("amplitude").Concat(Events("singular")), e => Name(e) == "app_alive");
        Assert.Empty(log.Errors);

        Play(1);
        var second = Events("firebase").Where(e => Name(e) == "app_start").ToList();
        // The list holds one start from each launch, numbered 1 and 2.
        Assert.Equal([1, 2], second.Select(e => Parameter(e, "session").GetProperty("value").GetInt32()));
        Assert.Single(Events("firebase"), e => Name(e) == "app_start_first");
        // The login is sent at each launch, unlike app_start_first, which appears once over both.
        Assert.Equal(2, Events("singular").Count(e => Name(e) == "sng_login"));
        Assert.Empty(log.Errors);
    }
}
