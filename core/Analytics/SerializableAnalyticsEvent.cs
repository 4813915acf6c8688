namespace Core.Analytics;

/// <summary>An event authored in a component: its frequency, its name and its text and number arguments.</summary>
[Serializable]
public sealed class SerializableAnalyticsEvent
{
    public Frequency frequency;
    public string eventName = "";
    public StringArgument[] strings = [];
    public DoubleArgument[] doubles = [];

    public bool IsValid => !string.IsNullOrWhiteSpace(eventName);

    /// <summary>Logs the event: the text arguments first, then the numbers, each group in authored order.</summary>
    public void Log(AnalyticsManager analytics)
    {
        ArgumentNullException.ThrowIfNull(analytics);
        var pairs = new (string Name, object? Value)[strings.Length + doubles.Length];
        for (var i = 0; i < strings.Length; i++) pairs[i] = (strings[i].key, strings[i].value);
        for (var i = 0; i < doubles.Length; i++) pairs[strings.Length + i] = (doubles[i].key, doubles[i].value);
        analytics.LogEvent(frequency, eventName, pairs);
    }
}
