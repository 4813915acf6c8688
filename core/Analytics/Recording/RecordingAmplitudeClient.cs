namespace Core.Analytics.Recording;

/// <summary>
/// Amplitude on the desktop: the start with the project key (recorded as whether one was given and its fingerprint,
/// never the key), events with their properties and user properties, in "events-amplitude.jsonl".
/// </summary>
public sealed class RecordingAmplitudeClient(EventsRecorder recorder) : IAmplitudeClient, IDisposable
{
    public const string Service = "amplitude";

    public void Init(string apiKey)
    {
        var writer = recorder.Begin("init");
        var given = !string.IsNullOrEmpty(apiKey);
        writer.WriteBoolean("api_key_set", given);
        if (given) writer.WriteString("api_key_sha256", EventsRecorder.Fingerprint(apiKey));
        else writer.WriteNull("api_key_sha256");
        recorder.End();
    }

    public void LogEvent(string name, IReadOnlyDictionary<string, object> properties)
    {
        var writer = recorder.Begin("event");
        recorder.WriteText(writer, "name", name);
        recorder.WriteParameters(writer, properties);
        recorder.End();
    }

    public void SetUserProperty(string name, object value)
    {
        var writer = recorder.Begin("user_property");
        recorder.WriteText(writer, "name", name);
        recorder.WriteValue(writer, value);
        recorder.End();
    }

    public void Dispose() => recorder.Dispose();
}
