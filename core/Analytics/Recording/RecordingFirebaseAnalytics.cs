/*
 * Turns each analytics call into one JSON line through the recorder it is given. Both logging
 * methods take the same path: Begin opens the record and hands out its writer, the fields are
 * written in order, and End completes the record, so the two calls must stay paired. Names and
 * texts go through WriteText, which replaces the recorder's secret.
 */
namespace Core.Analytics.Recording;

/// <summary>Firebase Analytics on the desktop: events with their typed parameters and user properties, recorded in "events-firebase.jsonl".</summary>
public sealed class RecordingFirebaseAnalytics(EventsRecorder recorder) : IFirebaseAnalytics, IDisposable
{
    public const string Service = "firebase";

    public void LogEvent(string name, ReadOnlySpan<FirebaseParameter> parameters)
    {
        var writer = recorder.Begin("event");
        recorder.WriteText(writer, "name", name);
        writer.WriteStartArray("parameters");
        foreach (var parameter in parameters)
        {
            writer.WriteStartObject();
            recorder.WriteText(writer, "name", parameter.Name);
            switch (parameter.Kind)
            {
                case FirebaseParameterKind.String:
                    writer.WriteString("kind", "string");
                    recorder.WriteText(writer, "value", parameter.StringValue);
                    break;
                case FirebaseParameterKind.Long:
                    writer.WriteString("kind", "long");
                    writer.WriteNumber("value", parameter.LongValue);
                    break;
                // Any kind other than String and Long is recorded as a double; WriteNumber writes
                // NaN and infinities as text.
                default:
                    writer.WriteString("kind", "double");
                    EventsRecorder.WriteNumber(writer, parameter.DoubleValue);
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        recorder.End();
    }

    public void SetUserProperty(string name, string value)
    {
        var writer = recorder.Begin("user_property");
        recorder.WriteText(writer, "name", name);
        recorder.WriteValue(writer, value);
        recorder.End();
    }

    /// <summary>
    /// The client disposes the recorder it was given, so its owner must not share that recorder.
    /// </summary>
    public void Dispose() => recorder.Dispose();
}
