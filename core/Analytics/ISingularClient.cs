namespace Core.Analytics;

/// <summary>The Singular client as the game uses it.</summary>
public interface ISingularClient
{
    /// <summary>Sends an event; <paramref name="arguments"/> is reused by the next call, so copy what is kept.</summary>
    void Event(string name, IReadOnlyDictionary<string, object> arguments);

    /// <summary>Sets a property sent with every later event; false when the client refuses it (too many, or not replacing).</summary>
    bool SetGlobalProperty(string key, string value, bool overrideExisting);

    void ClearGlobalProperties();
}
