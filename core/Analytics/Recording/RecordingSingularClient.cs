namespace Core.Analytics.Recording;

/// <summary>
/// Singular on the desktop: events with their arguments and the global properties, in "events-singular.jsonl". Like
/// the service, it holds at most <see cref="MaxGlobalProperties"/> global properties and refuses a new one beyond
/// them (and an existing one when not asked to replace it); a refusal is recorded with "accepted": false.
/// </summary>
public sealed class RecordingSingularClient(EventsRecorder recorder) : ISingularClient, IDisposable
{
    public const string Service = "singular";
    public const int MaxGlobalProperties = 5;

    private readonly Dictionary<string, string> globals = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, string> GlobalProperties => globals;

    public void Event(string name, IReadOnlyDictionary<string, object> arguments)
    {
        var writer = recorder.Begin("event");
        recorder.WriteText(writer, "name", name);
        recorder.WriteParameters(writer, arguments);
        recorder.End();
    }

    public bool SetGlobalProperty(string key, string value, bool overrideExisting)
    {
        var exists = globals.ContainsKey(key);
        var accepted = exists ? overrideExisting : globals.Count < MaxGlobalProperties;
        if (accepted) globals[key] = value;
        var writer = recorder.Begin("global_property");
        recorder.WriteText(writer, "name", key);
        recorder.WriteValue(writer, value);
        writer.WriteBoolean("replace", overrideExisting);
        writer.WriteBoolean("accepted", accepted);
        recorder.End();
        return accepted;
    }

    public void ClearGlobalProperties()
    {
        globals.Clear();
        recorder.Begin("clear_global_properties");
        recorder.End();
    }

    public void Dispose() => recorder.Dispose();
}
