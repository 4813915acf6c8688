/*
 * Checks how AnalyticsManager turns launches, events and properties into service calls. One
 * ServiceCalls object plays all four services and records each call as a line of text, so a single
 * list shows both the content and the order across services. Launch tests go through Start, which
 * runs the manager inside a frame of a test host; the others build a manager directly. Building
 * one already records the init calls, so these tests clear the list before they act. The saved
 * state and the hand-set clock stand for what lasts between launches.
 */
using Core.Analytics;
using Engine.Assets;
using Engine.Logging;
using Engine.Loop;

namespace Core.Tests.Analytics;

public sealed class AnalyticsManagerTests : IDisposable
{
    /// <summary>
    /// The install time is half past nine, not midnight, so the day tests show that days are
    /// counted from the moment of install and not from the calendar date.
    /// </summary>
    private static readonly DateTimeOffset InstallDay = new(2026, 3, 1, 9, 30, 0, TimeSpan.Zero);

    private readonly ServiceCalls services = new();
    private readonly AnalyticsState state = new();
    private readonly ManualClock clock = new(InstallDay);
    private readonly CapturingLogSink log = new();
    private TestHost? host;

    public AnalyticsManagerTests() => state.Init();

    public void Dispose()
    {
        // Only tests that call Start have a host, hence the null check.
        host?.Dispose();
        log.Dispose();
    }

    /// <summary>
    /// Both masks let everything through unless a test narrows them. The key shows up again in the
    /// first expected line of the launch test.
    /// </summary>
    private static AnalyticsInfo Info(AnalyticsService rapid = AnalyticsService.All, AnalyticsService sparse = AnalyticsService.All) =>
        DataAsset.Create<AnalyticsInfo>(i =>
        {
            i.rapidEventsServices = rapid;
            i.sparseEventsServices = sparse;
            i.amplitudeApiKey = "key-123";
        });

    /// <summary>
    /// The same recorder is passed for each service parameter. Every manager made here shares the
    /// test's state and clock, so a second one acts as the next launch.
    /// </summary>
    private AnalyticsManager Manager(AnalyticsInfo? info = null) =>
        new(info ?? Info(), state, services, services, services, services, clock);

    /// <summary>Starts the manager inside a frame of a test host (frames of <paramref name="frameTime"/> seconds), as its scope does.</summary>
    private (AnalyticsManager Manager, CancellationTokenSource Stop) Start(float frameTime = 1f / 60f)
    {
        host?.Dispose();
        host = new TestHost(frameTime);
        var manager = Manager();
        var stop = new CancellationTokenSource();
        var started = false;
        // The hook runs on every frame, so the flag keeps StartAsync to one call. Its task is not
        // awaited, because the heartbeat goes on through later frames until the token is
        // cancelled.
        host.Runtime.Hooks.Add(LoopPhase.FrameStart, () =>
        {
            if (started) return;
            started = true;
            _ = manager.StartAsync(stop.Token);
        });
        // This first frame runs the hook, so the start sequence is already recorded when the
        // method returns.
        host.Step();
        return (manager, stop);
    }

    [Fact]
    public void The_first_launch_counts_session_one_on_day_one_and_sends_the_start_sequence_in_order()
    {
        var (manager, _) = Start();

        Assert.Equal((1, 1), (manager.Session, manager.Day));
        Assert.Equal(1, state.Get("session"));
        Assert.Equal(InstallDay.ToUnixTimeSeconds(), state.Get("install_time"));
        Assert.True(state.IsDirty(0));
        // The order is part of the check. Firebase receives session and day as longs, the others
        // as ints. The login event goes to Singular alone, and the lifetime reaches Firebase as an
        // event but Amplitude as a property.
        Assert.Equal(
        [
            "amplitude init key-123",
            "social init",
            "amplitude property session_no = 1d",
            "amplitude property session_day = 1d",
            "firebase app_start(session = 1L, day = 1L)",
            "amplitude app_start(session = 1, day = 1)",
            "singular app_start(session = 1, day = 1)",
            "singular sng_login()",
            "firebase app_start_first()",
            "amplitude app_start_first()",
            "singular app_start_first()",
            "firebase app_alive(session = 1L, day = 1L, lifetime = 0d)",
            "amplitude property session_lifetime = 0d",
        ], services.Calls);
    }

    /// <summary>
    /// The day is the number of whole 86400-second spans since install, plus one. For 2 * 86400 +
    /// 7200 seconds two spans have passed, so it is day 3; at 86399 seconds it is still day 1. The
    /// number in a retention name is the whole days passed, one less than the day, so day 8 sends
    /// retention_7. Days without such an event have null.
    /// </summary>
    [Theory]
    [InlineData(60, 1, null)] // the same day
    [InlineData(86399, 1, null)]
    [InlineData(86400, 2, "retention_1")]
    [InlineData(2 * 86400 + 7200, 3, null)]
    [InlineData(3 * 86400, 4, "retention_3")]
    [InlineData(7 * 86400 + 3600, 8, "retention_7")]
    [InlineData(14 * 86400, 15, "retention_14")]
    [InlineData(30 * 86400 + 5, 31, "retention_30")]
    [InlineData(40 * 86400, 41, null)]
    public void A_later_launch_counts_its_day_since_install_and_sends_the_retention_event_of_days_2_4_8_15_and_31(
        long secondsAfterInstall, int day, string? retention)
    {
        // Four sessions are already saved, so this launch must be the fifth, and the saved install
        // time must survive it.
        state.Set("session", 4);
        state.Set("install_time", InstallDay.ToUnixTimeSeconds());
        clock.Now = InstallDay.AddSeconds(secondsAfterInstall);

        var (manager, _) = Start();

        Assert.Equal((5, day), (manager.Session, manager.Day));
        Assert.Equal(InstallDay.ToUnixTimeSeconds(), state.Get("install_time"));
        // The list starts after the two init calls, which is why the comparison skips two recorded
        // lines.
        var expected = new List<string>
        {
            "amplitude property session_no = 5d",
            $"amplitude property session_day = {day}d",
            $"firebase app_start(session = 5L, day = {day}L)",
            $"amplitude app_start(session = 5, day = {day})",
            $"singular app_start(session = 5, day = {day})",
            "singular sng_login()",
        };
        // The retention event goes to Firebase and Singular but not to Amplitude, and it falls
        // between the login and the first heartbeat.
        if (retention != null) expected.AddRange([$"firebase {retention}()", $"singular {retention}()"]);
        expected.AddRange([$"firebase app_alive(session = 5L, day = {day}L, lifetime = 0d)", "amplitude property session_lifetime = 0d"]);
        // no "app_start_first" after the first session
        Assert.Equal(expected, services.Calls.Skip(2));
    }

    [Fact]
    public void The_heartbeat_follows_the_schedule_on_the_game_clock_and_stops_with_its_scope()
    {
        var sentAt = new List<double>();
        // Notes the game time of each heartbeat. The host is read only when an event arrives, by
        // which time Start has set it.
        services.OnFirebaseEvent = name => { if (name == "app_alive") sentAt.Add(host!.Time.TimeAsDouble); };
        var (_, stop) = Start(frameTime: 0.25f);
        // Single also proves that exactly one heartbeat was sent in the first frame. Its time is
        // the zero point for the later ones.
        var start = sentAt.Single();

        // twelve minutes of play: 0, 0.25, 0.5, 0.75, 1, 1.5, 2, 3, 4, 5 minutes, then every 5 minutes
        host!.StepSeconds(12 * 60);
        // In minutes. The list ends at 10 because the next beat, at 15, lies beyond the twelve
        // minutes played.
        double[] lifetimes = [0, 0.25, 0.5, 0.75, 1, 1.5, 2, 3, 4, 5, 10];
        // The invariant culture keeps the decimal point, so the texts match on a machine with any
        // regional settings.
        Assert.Equal(lifetimes.Select(l => $"firebase app_alive(session = 1L, day = 1L, lifetime = {l.ToString(System.Globalization.CultureInfo.InvariantCulture)}d)"),
            services.Calls.Where(c => c.StartsWith("firebase app_alive", StringComparison.Ordinal)));
        Assert.Equal(lifetimes.Select(l => $"amplitude property session_lifetime = {l.ToString(System.Globalization.CultureInfo.InvariantCulture)}d"),
            services.Calls.Where(c => c.StartsWith("amplitude property session_lifetime", StringComparison.Ordinal)));
        // A beat can only be sent on a frame, and frames are 0.25 seconds long, so it may come up
        // to one frame late. The beat for 1.5 minutes is due at 90 seconds and may land at 90.25;
        // the small margins absorb rounding.
        for (var i = 0; i < lifetimes.Length; i++) Assert.InRange(sentAt[i] - start - lifetimes[i] * 60, -0.01, 0.26);

        // a paused game does not count towards the lifetime
        host.Time.TimeScale = 0f;
        // Ten minutes is longer than the five-minute gap between beats, so a heartbeat that
        // ignored the pause would show up here.
        host.StepSeconds(10 * 60);
        Assert.Equal(lifetimes.Length, sentAt.Count);
        host.Time.TimeScale = 1f;

        // The time scale is restored first, so only the cancelled token can explain the silence.
        // Two of the fifteen minutes to the next beat were missing before the wait at least, and
        // ten more are stepped.
        stop.Cancel();
        host.StepSeconds(10 * 60);
        Assert.Equal(lifetimes.Length, sentAt.Count);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Each row gives the rapid mask, the sparse mask and the calls expected for each, joined by a
    /// bar. In the second row the rapid mask allows only Amplitude and Singular, yet rapid events
    /// are meant for Firebase alone, so nothing is sent.
    /// </summary>
    [Theory]
    [InlineData(AnalyticsService.All, AnalyticsService.All, "firebase tap(id = \"x\")", "firebase cleanup(id = \"x\")|amplitude cleanup(id = \"x\")|singular cleanup(id = \"x\")")]
    [InlineData(AnalyticsService.Amplitude | AnalyticsService.Singular, AnalyticsService.Firebase, "", "firebase cleanup(id = \"x\")")]
    [InlineData(AnalyticsService.Firebase, AnalyticsService.Amplitude, "firebase tap(id = \"x\")", "amplitude cleanup(id = \"x\")")]
    [InlineData(AnalyticsService.None, AnalyticsService.None, "", "")]
    public void Events_reach_the_services_their_mask_lets_through_and_rapid_events_only_firebase(
        AnalyticsService rapid, AnalyticsService sparse, string rapidCalls, string sparseCalls)
    {
        var manager = Manager(Info(rapid, sparse));
        services.Calls.Clear();

        manager.LogRapidEvent("tap", ("id", "x"));
        Assert.Equal(Split(rapidCalls), services.Calls);
        services.Calls.Clear();

        manager.LogSparseEvent("cleanup", ("id", "x"));
        Assert.Equal(Split(sparseCalls), services.Calls);
        services.Calls.Clear();

        // the frequency form goes the same ways; properties ignore the masks
        manager.LogEvent(Frequency.Rapid, "tap", ("id", "x"));
        manager.LogEvent(Frequency.Sparse, "cleanup", ("id", "x"));
        Assert.Equal([.. Split(rapidCalls), .. Split(sparseCalls)], services.Calls);
        services.Calls.Clear();
        // Three calls are expected on each row, even where both masks are None.
        manager.LogSparseProperty("fps", "q1", 30);
        Assert.Equal(3, services.Calls.Count);
    }

    [Fact]
    public void An_event_asked_for_some_services_reaches_only_those_the_mask_also_allows()
    {
        var manager = Manager(Info(sparse: AnalyticsService.Firebase | AnalyticsService.Amplitude));
        services.Calls.Clear();
        // Asked for Amplitude and Singular while the mask allows Firebase and Amplitude: only
        // Amplitude is in both.
        manager.LogSparseEvent(AnalyticsService.Amplitude | AnalyticsService.Singular, "retention_3");
        Assert.Equal(["amplitude retention_3()"], services.Calls);
    }

    [Fact]
    public void An_unknown_frequency_sends_nothing_and_says_so()
    {
        var manager = Manager();
        services.Calls.Clear();
        // The cast makes a value outside the named ones. The manager must log an error and send
        // nothing, without throwing.
        manager.LogEvent((Frequency)7, "odd");
        Assert.Empty(services.Calls);
        Assert.Equal(["Unknown frequency 7"], log.Errors);
    }

    /// <summary>
    /// Splitting a text of length zero would give one empty item, not an empty array, so that case
    /// is handled apart.
    /// </summary>
    private static string[] Split(string calls) => calls.Length == 0 ? [] : calls.Split('|');

    [Fact]
    public void Firebase_parameters_take_their_kind_from_the_value_and_the_others_get_the_values_as_they_are()
    {
        var manager = Manager();
        services.Calls.Clear();
        manager.LogEvent(AnalyticsService.All, "kinds",
            ("text", "a"), ("int", 3), ("long", 4L), ("float", 0.5f), ("double", 0.25), ("bool", true), ("decimal", 1.5m), ("none", null), ("int", 9));

        // For Firebase, ints widen to long and floats to double, while bool and decimal become
        // text. Its parameters form a list, so the repeated name int appears twice, as 3 and as 9.
        Assert.Equal(
        [
            "firebase kinds(text = \"a\", int = 3L, long = 4L, float = 0.5d, double = 0.25d, bool = \"True\", decimal = \"1.5\", int = 9L)",
            // one dictionary for both; the repeated name keeps its last value
            "amplitude kinds(text = \"a\", int = 9, long = 4L, float = 0.5f, double = 0.25d, bool = Boolean True, decimal = Decimal 1.5)",
            "singular kinds(text = \"a\", int = 9, long = 4L, float = 0.5f, double = 0.25d, bool = Boolean True, decimal = Decimal 1.5)",
        ], services.Calls);
        // The message comes twice because there are two conversions, one for Firebase and one for
        // the dictionary that Amplitude and Singular share.
        Assert.Equal(["Analytics event kinds: parameter none has no value; it is left out.", "Analytics event kinds: parameter none has no value; it is left out."], log.Errors);

        // the shared dictionary is refilled by the next conversion
        manager.LogSparseEvent(AnalyticsService.Amplitude, "next", ("only", 1));
        // Only the new key may remain; a leftover from the event before would be sent along with
        // this one.
        Assert.Equal(["only"], AnalyticsManager.AmplitudeSharedProperties.Keys);
    }

    [Fact]
    public void Properties_go_to_each_service_in_its_own_form()
    {
        var manager = Manager();
        services.Calls.Clear();

        // Group and name are joined with an underscore. Singular takes global properties as text
        // with three significant digits, so 1234.5678 becomes 1.23E+03 and 0.000123456 becomes
        // 0.000123. A rapid property instead reaches Firebase and Singular as an event named after
        // the group, with the name as its parameter.
        manager.LogSparseProperty("fps", "q1", 1234.5678);
        manager.LogSparseProperty("variant", "Economy", "B");
        manager.LogRapidProperty("Player", "Coins_max", 150);
        manager.LogSparseProperty(AnalyticsService.Singular, "tiny", "value", 0.000123456);

        Assert.Equal(
        [
            "firebase property fps_q1 = \"1234.5678\"",
            "amplitude property fps_q1 = 1234.5678d",
            "singular global fps_q1 = \"1.23E+03\"",
            "firebase property variant_Economy = \"B\"",
            "amplitude property variant_Economy = \"B\"",
            "singular global variant_Economy = \"B\"",
            "firebase Player(Coins_max = 150d)",
            "amplitude property Player_Coins_max = 150d",
            "singular Player(Coins_max = 150d)",
            "singular global tiny_value = \"0.000123\"",
        ], services.Calls);
    }

    [Fact]
    public void A_global_property_singular_refuses_clears_them_all_and_is_set_once_more()
    {
        var manager = Manager();
        // With room for two, a_x and b_x fill the globals, and setting a_x again adds no name. The
        // third name, c_x, is then refused, and the retry costs the two older values.
        services.SingularCapacity = 2;
        manager.LogSparseProperty(AnalyticsService.Singular, "a", "x", "1");
        manager.LogSparseProperty(AnalyticsService.Singular, "b", "x", "2");
        manager.LogSparseProperty(AnalyticsService.Singular, "a", "x", "3");
        services.Calls.Clear();

        manager.LogSparseProperty(AnalyticsService.Singular, "c", "x", "4");
        Assert.Equal(["singular global c_x = \"4\" refused", "singular clear globals", "singular global c_x = \"4\""], services.Calls);
        Assert.Equal(new Dictionary<string, string> { ["c_x"] = "4" }, services.SingularGlobals);

        // a second refusal is not tried a third time
        services.SingularCapacity = 0;
        services.Calls.Clear();
        manager.LogSparseProperty(AnalyticsService.Singular, "d", "x", "5");
        Assert.Equal(["singular global d_x = \"5\" refused", "singular clear globals", "singular global d_x = \"5\" refused"], services.Calls);
    }

    [Fact]
    public void Tracked_maxima_report_only_new_highs_and_sums_report_every_addition_across_launches()
    {
        var manager = Manager();
        services.Calls.Clear();

        // Only the first 5 is sent: 3 is lower and the second 5 is equal. The -2 does not beat the
        // starting value of 0, so Debt_max is neither sent nor saved. Sums send the running total,
        // 2 and then 2 + 3 = 5, not the amount added.
        manager.SetTrackedMax("Player", "Coins_max", 5);
        manager.SetTrackedMax("Player", "Coins_max", 3);
        manager.SetTrackedMax("Player", "Coins_max", 5);
        manager.SetTrackedMax("Player", "Debt_max", -2);
        manager.SetTrackedSum("Player", "Coins_earn", 2);
        manager.SetTrackedSum("Player", "Coins_earn", 3);
        Assert.Equal(
        [
            "firebase Player(Coins_max = 5d)", "amplitude property Player_Coins_max = 5d", "singular Player(Coins_max = 5d)",
            "firebase Player(Coins_earn = 2d)", "amplitude property Player_Coins_earn = 2d", "singular Player(Coins_earn = 2d)",
            "firebase Player(Coins_earn = 5d)", "amplitude property Player_Coins_earn = 5d", "singular Player(Coins_earn = 5d)",
        ], services.Calls);
        Assert.Equal((5, 5, 0), (state.Get("Player_Coins_max"), state.Get("Player_Coins_earn"), state.Get("Player_Debt_max")));

        // the next launch goes on from the saved values
        var next = Manager();
        services.Calls.Clear();
        next.SetTrackedMax("Player", "Coins_max", 4);
        next.SetTrackedSum("Player", "Coins_earn", 1);
        Assert.Equal(["firebase Player(Coins_earn = 6d)", "amplitude property Player_Coins_earn = 6d", "singular Player(Coins_earn = 6d)"], services.Calls);
    }

    [Fact]
    public void An_authored_event_sends_its_texts_then_its_numbers_in_authored_order()
    {
        var manager = Manager();
        services.Calls.Clear();
        // The doubles are set first here, yet the strings must be sent first; within each kind the
        // authored order holds.
        var authored = new SerializableAnalyticsEvent
        {
            frequency = Frequency.Sparse,
            eventName = "zone_enter",
            doubles = [new DoubleArgument { key = "level", value = 2 }, new DoubleArgument { key = "time", value = 1.5 }],
            strings = [new StringArgument { key = "zone", value = "Park" }, new StringArgument { key = "gate", value = "North" }],
        };
        Assert.True(authored.IsValid);
        authored.Log(manager);
        Assert.Equal("firebase zone_enter(zone = \"Park\", gate = \"North\", level = 2d, time = 1.5d)", services.Calls[0]);
        Assert.Equal(3, services.Calls.Count);

        // A name made only of white space counts as missing, the same as no name at all.
        Assert.False(new SerializableAnalyticsEvent { eventName = " \t" }.IsValid);
        Assert.False(new SerializableAnalyticsEvent().IsValid);
    }
}
