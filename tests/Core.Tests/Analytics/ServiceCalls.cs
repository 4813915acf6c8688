using System.Globalization;
using Core.Analytics;

namespace Core.Tests.Analytics;

/// <summary>The three analytics services and the social SDK as one fake that writes every call it gets as a line.</summary>
internal sealed class ServiceCalls : IFirebaseAnalytics, IAmplitudeClient, ISingularClient, ISocialNetworkSdk
{
    public readonly List<string> Calls = [];
    public readonly Dictionary<string, string> SingularGlobals = new();

    /// <summary>How many global properties Singular takes before it refuses new ones.</summary>
    public int SingularCapacity = 5;

    /// <summary>Called with the event name on every Firebase event (tests note the game time of heartbeats).</summary>
    public Action<string>? OnFirebaseEvent;

    public void LogEvent(string name, ReadOnlySpan<FirebaseParameter> parameters)
    {
        Calls.Add($"firebase {name}({string.Join(", ", parameters.ToArray())})");
        OnFirebaseEvent?.Invoke(name);
    }

    public void SetUserProperty(string name, string value) => Calls.Add($"firebase property {name} = \"{value}\"");

    public void Init(string apiKey) => Calls.Add($"amplitude init {apiKey}");

    public void LogEvent(string name, IReadOnlyDictionary<string, object> properties) => Calls.Add($"amplitude {name}({Format(properties)})");

    public void SetUserProperty(string name, object value) => Calls.Add($"amplitude property {name} = {Format(value)}");

    public void Event(string name, IReadOnlyDictionary<string, object> arguments) => Calls.Add($"singular {name}({Format(arguments)})");

    public bool SetGlobalProperty(string key, string value, bool overrideExisting)
    {
        var accepted = SingularGlobals.ContainsKey(key) ? overrideExisting : SingularGlobals.Count < SingularCapacity;
        if (accepted) SingularGlobals[key] = value;
        Calls.Add($"singular global {key} = \"{value}\"{(accepted ? "" : " refused")}");
        return accepted;
    }

    public void ClearGlobalProperties()
    {
        SingularGlobals.Clear();
        Calls.Add("singular clear globals");
    }

    public void Initialize() => Calls.Add("social init");

    private static string Format(IReadOnlyDictionary<string, object> values) => string.Join(", ", values.Select(p => $"{p.Key} = {Format(p.Value)}"));

    /// <summary>A value with its kind: "text", 1 (int), 1L, 1f, 1d, True.</summary>
    public static string Format(object value) => value switch
    {
        string text => $"\"{text}\"",
        int i => i.ToString(CultureInfo.InvariantCulture),
        long l => l.ToString(CultureInfo.InvariantCulture) + "L",
        float f => f.ToString(CultureInfo.InvariantCulture) + "f",
        double d => d.ToString(CultureInfo.InvariantCulture) + "d",
        _ => $"{value.GetType().Name} {value}",
    };
}
