namespace Core.Analytics;

/// <summary>The Firebase Analytics client as the game uses it.</summary>
public interface IFirebaseAnalytics
{
    /// <summary>Logs an event; <paramref name="parameters"/> is only valid during the call.</summary>
    void LogEvent(string name, ReadOnlySpan<FirebaseParameter> parameters);

    void SetUserProperty(string name, string value);
}
