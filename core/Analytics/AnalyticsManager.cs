using System.Globalization;
using System.Runtime.CompilerServices;
using Engine.Injection;
using Engine.Logging;
using Engine.Tasks;

namespace Core.Analytics;

/// <summary>
/// Every event and user property of the game goes through here to Firebase, Amplitude and Singular. Sparse events
/// may reach all three (masked by <see cref="AnalyticsInfo.sparseEventsServices"/>), rapid events Firebase only
/// (masked by <see cref="AnalyticsInfo.rapidEventsServices"/>); properties are not masked. At start it counts the
/// session, remembers the install time, sends the start and retention events, then the heartbeat "app_alive" at
/// 0, 0.25, 0.5, 0.75, 1, 1.5, 2, 3, 4 and 5 minutes of play and every 5 minutes after.
/// </summary>
public sealed class AnalyticsManager : IAsyncStartable
{
    public const string SessionKey = "session";
    public const string InstallTimeKey = "install_time";

    /// <summary>Seconds between two heartbeats; the last one repeats.</summary>
    public static readonly int[] Delays = [15, 15, 15, 15, 30, 30, 60, 60, 60, 300];

    /// <summary>The parameters handed to Amplitude and Singular: cleared and refilled by every conversion.</summary>
    public static readonly Dictionary<string, object> AmplitudeSharedProperties = new(StringComparer.Ordinal);

    private static readonly int[] RetentionDays = [2, 4, 8, 15, 31];

    // the parameters handed to Firebase, likewise reused by every conversion
    private static FirebaseParameter[] firebaseParameters = new FirebaseParameter[8];
    private const int PropertyNamesKept = 256;
    private readonly Dictionary<(string Scope, string Name), string> propertyNames = [];

    private readonly AnalyticsInfo info;
    private readonly AnalyticsState state;
    private readonly IFirebaseAnalytics firebase;
    private readonly IAmplitudeClient amplitude;
    private readonly ISingularClient singular;
    private readonly TimeProvider clock;

    public AnalyticsManager(AnalyticsInfo info, AnalyticsState state, IFirebaseAnalytics firebase, IAmplitudeClient amplitude,
        ISingularClient singular, ISocialNetworkSdk socialNetwork)
        : this(info, state, firebase, amplitude, singular, socialNetwork, TimeProvider.System) { }

    /// <summary>With the clock of <paramref name="clock"/> for the install time and the day (tests pass their own).</summary>
    internal AnalyticsManager(AnalyticsInfo info, AnalyticsState state, IFirebaseAnalytics firebase, IAmplitudeClient amplitude,
        ISingularClient singular, ISocialNetworkSdk socialNetwork, TimeProvider clock)
    {
        this.info = info;
        this.state = state;
        this.firebase = firebase;
        this.amplitude = amplitude;
        this.singular = singular;
        this.clock = clock;
        amplitude.Init(info.AmplitudeApiKey);
        socialNetwork.Initialize();
    }

    /// <summary>This launch's session number (0 until the start ran).</summary>
    public int Session { get; private set; }

    /// <summary>The day since install of this launch, 1 for the first 24 hours (0 until the start ran).</summary>
    public int Day { get; private set; }

    /// <summary>Sends the start sequence, then the heartbeat until <paramref name="cancellation"/> ends it.</summary>
    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    public async ValueTask StartAsync(CancellationToken cancellation)
    {
        var session = (int)state.Get(SessionKey) + 1;
        state.Set(SessionKey, session);
        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        var installTime = (long)state.Get(InstallTimeKey);
        if (installTime == 0)
        {
            installTime = now;
            state.Set(InstallTimeKey, now);
        }
        var day = (int)((now - installTime) / 86400 + 1);
        Session = session;
        Day = day;

        LogRapidProperty(AnalyticsService.Amplitude, "session", "no", session);
        LogRapidProperty(AnalyticsService.Amplitude, "session", "day", day);
        LogSparseEvent(AnalyticsService.All, "app_start", ("session", session), ("day", day));
        LogSparseEvent(AnalyticsService.Singular, "sng_login");
        if (Array.IndexOf(RetentionDays, day) >= 0)
            LogSparseEvent(AnalyticsService.Firebase | AnalyticsService.Singular, string.Create(CultureInfo.InvariantCulture, $"retention_{day - 1}"));
        if (session == 1) LogSparseEvent(AnalyticsService.All, "app_start_first");

        var seconds = 0;
        for (var i = 0; !cancellation.IsCancellationRequested; i++)
        {
            var lifetime = seconds / 60.0;
            LogRapidEvent(AnalyticsService.All, "app_alive", ("session", session), ("day", day), ("lifetime", lifetime));
            LogRapidProperty(AnalyticsService.Amplitude, "session", "lifetime", lifetime);
            var delay = Delays[Math.Min(i, Delays.Length - 1)];
            await FrameTasks.Delay(delay, token: cancellation);
            seconds += delay;
        }
    }

    public void LogEvent(Frequency frequency, string eventName, params ReadOnlySpan<(string Name, object? Value)> parameters)
    {
        switch (frequency)
        {
            case Frequency.Sparse: LogSparseEvent(AnalyticsService.All, eventName, parameters); break;
            case Frequency.Rapid: LogRapidEvent(AnalyticsService.All, eventName, parameters); break;
            default: Log.Error(string.Format(CultureInfo.InvariantCulture, "Unknown frequency {0}", frequency)); break;
        }
    }

    public void LogRapidEvent(string eventName, params ReadOnlySpan<(string Name, object? Value)> parameters) =>
        LogRapidEvent(AnalyticsService.All, eventName, parameters);

    /// <summary>To Firebase only, when the rapid mask lets it through.</summary>
    public void LogRapidEvent(AnalyticsService services, string name, params ReadOnlySpan<(string Name, object? Value)> parameters)
    {
        if ((info.FilterRapidEvents(services) & AnalyticsService.Firebase) == 0) return;
        firebase.LogEvent(name, ToFirebase(name, parameters));
    }

    public void LogSparseEvent(string eventName, params ReadOnlySpan<(string Name, object? Value)> parameters) =>
        LogSparseEvent(AnalyticsService.All, eventName, parameters);

    public void LogSparseEvent(AnalyticsService services, string name, params ReadOnlySpan<(string Name, object? Value)> parameters) =>
        LogEvent(info.FilterSparseEvents(services), name, parameters);

    /// <summary>To each service of <paramref name="services"/>: Firebase, then Amplitude, then Singular (sharing one conversion).</summary>
    public void LogEvent(AnalyticsService services, string eventName, params ReadOnlySpan<(string Name, object? Value)> parameters)
    {
        if ((services & AnalyticsService.Firebase) != 0) firebase.LogEvent(eventName, ToFirebase(eventName, parameters));
        if ((services & (AnalyticsService.Amplitude | AnalyticsService.Singular)) == 0) return;
        var properties = ToDictionary(eventName, parameters);
        if ((services & AnalyticsService.Amplitude) != 0) amplitude.LogEvent(eventName, properties);
        if ((services & AnalyticsService.Singular) != 0) singular.Event(eventName, properties);
    }

    public void LogRapidProperty(string scope, string name, double value) => LogRapidProperty(AnalyticsService.All, scope, name, value);

    /// <summary>Firebase: an event named <paramref name="scope"/>; Amplitude: the user property scope_name; Singular: an event named <paramref name="scope"/>.</summary>
    public void LogRapidProperty(AnalyticsService services, string scope, string name, double value)
    {
        if ((services & AnalyticsService.Firebase) != 0)
        {
            firebaseParameters[0] = FirebaseParameter.Of(name, value);
            firebase.LogEvent(scope, firebaseParameters.AsSpan(0, 1));
        }
        if ((services & AnalyticsService.Amplitude) != 0) amplitude.SetUserProperty(PropertyName(scope, name), value);
        if ((services & AnalyticsService.Singular) != 0) singular.Event(scope, ToDictionary(scope, [(name, value)]));
    }

    public void LogSparseProperty(string scope, string name, double value) => LogSparseProperty(AnalyticsService.All, scope, name, value);

    public void LogSparseProperty(string scope, string name, string value) => LogSparseProperty(AnalyticsService.All, scope, name, value);

    /// <summary>The user property scope_name: Firebase as text ("G"), Amplitude as a double, Singular as a global property ("G3").</summary>
    public void LogSparseProperty(AnalyticsService services, string scope, string name, double value)
    {
        var property = PropertyName(scope, name);
        if ((services & AnalyticsService.Firebase) != 0) firebase.SetUserProperty(property, value.ToString("G", CultureInfo.InvariantCulture));
        if ((services & AnalyticsService.Amplitude) != 0) amplitude.SetUserProperty(property, value);
        if ((services & AnalyticsService.Singular) != 0) SetSingularGlobal(property, value.ToString("G3", CultureInfo.InvariantCulture));
    }

    public void LogSparseProperty(AnalyticsService services, string scope, string name, string value)
    {
        var property = PropertyName(scope, name);
        if ((services & AnalyticsService.Firebase) != 0) firebase.SetUserProperty(property, value);
        if ((services & AnalyticsService.Amplitude) != 0) amplitude.SetUserProperty(property, value);
        if ((services & AnalyticsService.Singular) != 0) SetSingularGlobal(property, value);
    }

    /// <summary>Keeps and reports the greatest value of scope_name seen over all launches (0 before any).</summary>
    public void SetTrackedMax(string scope, string name, double value)
    {
        var key = PropertyName(scope, name);
        if (value <= state.Get(key)) return;
        state.Set(key, value);
        LogRapidProperty(AnalyticsService.All, scope, name, value);
    }

    /// <summary>Adds <paramref name="add"/> to the sum of scope_name kept over all launches and reports the new sum.</summary>
    public void SetTrackedSum(string scope, string name, double add)
    {
        var key = PropertyName(scope, name);
        var sum = state.Get(key) + add;
        state.Set(key, sum);
        LogRapidProperty(AnalyticsService.All, scope, name, sum);
    }

    /// <summary>scope_name, made once per pair (the trackers ask on every change of a value).</summary>
    private string PropertyName(string scope, string name)
    {
        if (propertyNames.TryGetValue((scope, name), out var property)) return property;
        if (propertyNames.Count >= PropertyNamesKept) propertyNames.Clear();
        property = string.Concat(scope, "_", name);
        propertyNames.Add((scope, name), property);
        return property;
    }

    private void SetSingularGlobal(string property, string text)
    {
        if (singular.SetGlobalProperty(property, text, overrideExisting: true)) return;
        singular.ClearGlobalProperties();
        singular.SetGlobalProperty(property, text, overrideExisting: true);
    }

    /// <summary>
    /// One Firebase parameter per pair, in order: a text stays a text, 32- and 64-bit integers become 64-bit integers,
    /// floats and doubles doubles, anything else its text. A pair without a value is left out with an error.
    /// </summary>
    internal static ReadOnlySpan<FirebaseParameter> ToFirebase(string eventName, ReadOnlySpan<(string Name, object? Value)> parameters)
    {
        if (firebaseParameters.Length < parameters.Length) firebaseParameters = new FirebaseParameter[parameters.Length * 2];
        var count = 0;
        foreach (var (name, value) in parameters)
        {
            FirebaseParameter parameter;
            switch (value)
            {
                case null: MissingValue(eventName, name); continue;
                case string text: parameter = FirebaseParameter.Of(name, text); break;
                case int integer: parameter = FirebaseParameter.Of(name, (long)integer); break;
                case long integer: parameter = FirebaseParameter.Of(name, integer); break;
                case float number: parameter = FirebaseParameter.Of(name, (double)number); break;
                case double number: parameter = FirebaseParameter.Of(name, number); break;
                default: parameter = FirebaseParameter.Of(name, Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""); break;
            }
            firebaseParameters[count++] = parameter;
        }
        return firebaseParameters.AsSpan(0, count);
    }

    /// <summary>The pairs in <see cref="AmplitudeSharedProperties"/> (cleared first; a repeated name keeps its last value).</summary>
    internal static IReadOnlyDictionary<string, object> ToDictionary(string eventName, ReadOnlySpan<(string Name, object? Value)> parameters)
    {
        var properties = AmplitudeSharedProperties;
        properties.Clear();
        foreach (var (name, value) in parameters)
        {
            if (value is null) MissingValue(eventName, name);
            else properties[name] = value;
        }
        return properties;
    }

    private static void MissingValue(string eventName, string name) =>
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Analytics event {0}: parameter {1} has no value; it is left out.", eventName, name));
}
