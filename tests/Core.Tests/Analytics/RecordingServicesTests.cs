/*
 * Runs the manager against recording services that write their calls to files, then reads the
 * files back. Each service has its own EventsRecorder and its own file of JSON lines in a
 * temporary folder made for the test. Lines parses a file and Describe shortens each entry to text
 * that can be compared. The key is given both to the manager's settings and to the recorders,
 * which must keep it out of what they write.
 */
using System.Text.Json;
using Core.Analytics;
using Core.Analytics.Recording;
using Engine.Assets;
using Engine.Logging;
using Engine.Loop;

namespace Core.Tests.Analytics;

public sealed class RecordingServicesTests : IDisposable
{
    private const string Key = "a1b2c3d4e5f60718293a4b5c6d7e8f90";
    private static readonly DateTimeOffset Now = new(2026, 5, 4, 12, 0, 0, TimeSpan.Zero);

    private readonly string folder = Directory.CreateTempSubdirectory("events-").FullName;
    private readonly ManualClock clock = new(Now);
    private readonly CapturingLogSink log = new();
    private readonly List<IDisposable> recorders = [];

    public void Dispose()
    {
        // The recorders are closed before the folder that holds their files is deleted.
        foreach (var recorder in recorders) recorder.Dispose();
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Every recorder made here is remembered, so Dispose can close it even when a test fails
    /// halfway.
    /// </summary>
    private EventsRecorder Recorder(string service)
    {
        var recorder = new EventsRecorder(folder, service, Key, clock);
        recorders.Add(recorder);
        return recorder;
    }

    private AnalyticsManager Manager(AnalyticsState state) => new(
        DataAsset.Create<AnalyticsInfo>(i => i.amplitudeApiKey = Key), state,
        new RecordingFirebaseAnalytics(Recorder(RecordingFirebaseAnalytics.Service)),
        new RecordingAmplitudeClient(Recorder(RecordingAmplitudeClient.Service)),
        new RecordingSingularClient(Recorder(RecordingSingularClient.Service)),
        new RecordingSocialNetworkSdk(Recorder(RecordingSocialNetworkSdk.Service)), clock);

    /// <summary>
    /// Some tests read while the recorders are still open, so each line must already be on disk and
    /// the file must allow a second reader.
    /// </summary>
    private List<JsonElement> Lines(string service) =>
        File.ReadAllLines(Path.Combine(folder, $"events-{service}.jsonl")).Select(line => JsonDocument.Parse(line).RootElement).ToList();

    /// <summary>A call as "call name" followed by its parameters as "name:kind=value".</summary>
    private static string Describe(JsonElement line)
    {
        var text = line.GetProperty("call").GetString()!;
        if (line.TryGetProperty("name", out var name)) text += " " + name.GetString();
        // The raw JSON text keeps the quotes around strings, so the text "1" and the number 1 stay
        // distinct in the comparison.
        if (line.TryGetProperty("kind", out var kind)) text += $" {kind.GetString()}={line.GetProperty("value").GetRawText()}";
        if (line.TryGetProperty("parameters", out var parameters))
            text += "(" + string.Join(", ", parameters.EnumerateArray().Select(p =>
                $"{p.GetProperty("name").GetString()}:{p.GetProperty("kind").GetString()}={p.GetProperty("value").GetRawText()}")) + ")";
        return text;
    }

    [Fact]
    public void Each_service_file_holds_one_line_per_call_with_its_time_and_the_parameters_kinds()
    {
        var state = new AnalyticsState();
        state.Init();
        using var host = new TestHost();
        var manager = Manager(state);
        var started = false;
        host.Runtime.Hooks.Add(LoopPhase.FrameStart, () =>
        {
            // The hook fires on every frame, but the manager may start only once.
            if (started) return;
            started = true;
            _ = manager.StartAsync(CancellationToken.None);
        });
        host.Step();
        manager.LogSparseEvent("cleanup", ("id", "Heap 1"), ("level", 2));
        // Six different names, p_0 to p_5, are one more than the Singular recorder accepts, which
        // forces a refusal on the last.
        for (var i = 0; i < 6; i++) manager.LogSparseProperty(AnalyticsService.Singular, "p", i.ToString(System.Globalization.CultureInfo.InvariantCulture), i);

        // The level was given as the int 2: Firebase records it as a long, while Amplitude and
        // Singular keep it an int.
        Assert.Equal(
        [
            "event app_start(session:long=1, day:long=1)",
            "event app_start_first()",
            "event app_alive(session:long=1, day:long=1, lifetime:double=0)",
            "event cleanup(id:string=\"Heap 1\", level:long=2)",
        ], Lines("firebase").Select(Describe));
        Assert.Equal(
        [
            "init",
            "user_property session_no double=1",
            "user_property session_day double=1",
            "event app_start(session:int=1, day:int=1)",
            "event app_start_first()",
            "user_property session_lifetime double=0",
            "event cleanup(id:string=\"Heap 1\", level:int=2)",
        ], Lines("amplitude").Select(Describe));
        Assert.Equal(
        [
            "event app_start(session:int=1, day:int=1)",
            "event sng_login()",
            "event app_start_first()",
            "event cleanup(id:string=\"Heap 1\", level:int=2)",
            "global_property p_0 string=\"0\"", "global_property p_1 string=\"1\"", "global_property p_2 string=\"2\"",
            "global_property p_3 string=\"3\"", "global_property p_4 string=\"4\"",
            // a sixth one is refused, the others are cleared, and it is set again
            "global_property p_5 string=\"5\"", "clear_global_properties", "global_property p_5 string=\"5\"",
        ], Lines("singular").Select(Describe));
        // Describe leaves out the accepted flag, so it is checked here: the first try at p_5 is
        // refused and the one after the clearing is taken.
        Assert.Equal([false, true], Lines("singular").Where(l => Describe(l).StartsWith("global_property p_5", StringComparison.Ordinal)).Select(l => l.GetProperty("accepted").GetBoolean()));
        Assert.Equal(["init"], Lines("social").Select(Describe));

        // The manual clock is not moved during the test, so every line carries the same UTC time.
        Assert.All(Lines("firebase"), line => Assert.Equal(Now.UtcDateTime, line.GetProperty("time").GetDateTime()));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_service_key_is_never_written_only_whether_there_was_one_and_its_fingerprint()
    {
        var state = new AnalyticsState();
        state.Init();
        var manager = Manager(state);
        // a careless caller hands the key over as a value
        manager.LogSparseEvent("leak", ("token", $"Bearer {Key}"), ("copy", Key));
        manager.LogSparseProperty("api", "key", Key);
        // Closed before reading, so the search below covers everything that was written. Dispose
        // closes them again, which means a recorder must bear being disposed twice.
        foreach (var recorder in recorders) recorder.Dispose();

        var init = Lines("amplitude")[0];
        Assert.True(init.GetProperty("api_key_set").GetBoolean());
        // The file holds a fingerprint of eight characters in place of the key. A key that differs
        // only in its last character must give another fingerprint, so two keys can be told apart
        // without being shown.
        Assert.Equal(EventsRecorder.Fingerprint(Key), init.GetProperty("api_key_sha256").GetString());
        Assert.Equal(8, EventsRecorder.Fingerprint(Key).Length);
        Assert.NotEqual(EventsRecorder.Fingerprint(Key), EventsRecorder.Fingerprint(Key[..^1] + "1"));
        // The key is replaced both when it is the whole value and when it sits inside a longer
        // text, whose other words stay.
        Assert.Equal("event leak(token:string=\"Bearer [key]\", copy:string=\"[key]\")", Describe(Lines("amplitude")[1]));
        foreach (var file in Directory.GetFiles(folder))
            Assert.DoesNotContain(Key, File.ReadAllText(file), StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_key_the_start_records_that_none_was_given()
    {
        // Made without the Recorder helper, so it is not in the list and needs its own using. With
        // no key, the flag is false and the fingerprint is a JSON null that is still present in
        // the line.
        using var recorder = new EventsRecorder(folder, "amplitude", null, clock);
        new RecordingAmplitudeClient(recorder).Init("");
        var init = Lines("amplitude")[0];
        Assert.False(init.GetProperty("api_key_set").GetBoolean());
        Assert.Equal(JsonValueKind.Null, init.GetProperty("api_key_sha256").ValueKind);
    }
}
