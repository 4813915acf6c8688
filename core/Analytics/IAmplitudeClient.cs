namespace Core.Analytics;

/// <summary>The Amplitude client as the game uses it.</summary>
public interface IAmplitudeClient
{
    /// <summary>Starts the client with the project key (passed as configured, even when empty).</summary>
    void Init(string apiKey);

    /// <summary>Logs an event; <paramref name="properties"/> is reused by the next call, so copy what is kept.</summary>
    void LogEvent(string name, IReadOnlyDictionary<string, object> properties);

    /// <summary>Sets a user property to a double or a text.</summary>
    void SetUserProperty(string name, object value);
}
