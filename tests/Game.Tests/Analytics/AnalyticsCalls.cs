using System.Globalization;
using Core.Analytics;
using Engine.Assets;

namespace Game.Tests.Analytics;

/// <summary>
/// The analytics services as one fake writing every call as a line ("firebase cleanup(id = "Heap", level = 0L)",
/// "amplitude property Scene_Coins_max = 150d"), and an <see cref="AnalyticsManager"/> talking to it with rapid events
/// to Firebase and sparse events to all three services.
/// </summary>
internal sealed class AnalyticsCalls : IFirebaseAnalytics, IAmplitudeClient, ISingularClient, ISocialNetworkSdk
{
    public readonly List<string> Calls = [];
    public readonly AnalyticsState State = new();
    public readonly AnalyticsManager Manager;

    public AnalyticsCalls()
    {
        State.Init();
        var info = DataAsset.Create<AnalyticsInfo>(i =>
        {
            i.rapidEventsServices = AnalyticsService.Firebase;
            i.sparseEventsServices = AnalyticsService.All;
        });
        Manager = new AnalyticsManager(info, State, this, this, this, this);
        Calls.Clear();
    }

    /// <summary>The calls whose line starts with <paramref name="prefix"/>.</summary>
    public List<string> Of(string prefix) => Calls.Where(c => c.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    public void LogEvent(string name, ReadOnlySpan<FirebaseParameter> parameters) => Calls.Add($"firebase {name}({string.Join(", ", parameters.ToArray())})");

    public void SetUserProperty(string name, string value) => Calls.Add($"firebase property {name} = \"{value}\"");

    public void Init(string apiKey) => Calls.Add("amplitude init");

    public void LogEvent(string name, IReadOnlyDictionary<string, object> properties) => Calls.Add($"amplitude {name}({Format(properties)})");

    public void SetUserProperty(string name, object value) => Calls.Add($"amplitude property {name} = {Format(value)}");

    public void Event(string name, IReadOnlyDictionary<string, object> arguments) => Calls.Add($"singular {name}({Format(arguments)})");

    public bool SetGlobalProperty(string key, string value, bool overrideExisting)
    {
        Calls.Add($"singular global {key} = \"{value}\"");
        return true;
    }

    public void ClearGlobalProperties() => Calls.Add("singular clear globals");

    public void Initialize() { }

    private static string Format(IReadOnlyDictionary<string, object> values) => string.Join(", ", values.Select(p => $"{p.Key} = {Format(p.Value)}"));

    private static string Format(object value) => value switch
    {
        string text => $"\"{text}\"",
        int i => i.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture) + "d",
        _ => $"{value.GetType().Name} {value}",
    };
}
