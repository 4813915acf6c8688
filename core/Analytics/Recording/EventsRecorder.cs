using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine.Storage;

namespace Core.Analytics.Recording;

/// <summary>
/// The desktop's stand-in for an outside service: every call the game makes on the service becomes one JSON line in
/// "events-SERVICE.jsonl" in the data folder, with its UTC time stamp ("time") and the call ("call"), so that the
/// events can be looked at and shipped later. Values carry their kind ("string", "int", "long", "float", "double",
/// "bool", or "object" with the value's text). The file is capped and moves aside when full
/// (<see cref="JsonLinesFile"/>). A secret given to the recorder (the service key) is never written: it is replaced
/// by "[key]" wherever a text holds it.
/// </summary>
public sealed class EventsRecorder : IDisposable
{
    public const long DefaultMaxBytes = 4 * 1024 * 1024;
    public const int DefaultKeptFiles = 2;
    public const string Redacted = "[key]";

    private readonly JsonLinesFile file;
    private readonly TimeProvider clock;
    private readonly string? secret;

    public EventsRecorder(string folder, string service, string? secret = null, TimeProvider? clock = null,
        long maxBytes = DefaultMaxBytes, int keptFiles = DefaultKeptFiles)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        ArgumentException.ThrowIfNullOrWhiteSpace(service);
        Service = service;
        file = new JsonLinesFile(Path.Combine(folder, FileName(service)), maxBytes, keptFiles);
        this.clock = clock ?? TimeProvider.System;
        this.secret = string.IsNullOrEmpty(secret) ? null : secret;
    }

    /// <summary>The file name of a service's records.</summary>
    public static string FileName(string service) => $"events-{service}.jsonl";

    public string Service { get; }

    public string FilePath => file.FilePath;

    /// <summary>Starts the line of one call: its time and its name are written; add the rest, then <see cref="End"/>.</summary>
    public Utf8JsonWriter Begin(string call)
    {
        var writer = file.BeginRecord();
        writer.WriteString("time", clock.GetUtcNow().UtcDateTime);
        writer.WriteString("call", call);
        return writer;
    }

    public void End() => file.EndRecord();

    /// <summary>Writes a text property, without the secret.</summary>
    public void WriteText(Utf8JsonWriter writer, string name, string? text)
    {
        if (text is null) writer.WriteNull(name);
        else writer.WriteString(name, Redact(text));
    }

    /// <summary>Writes "kind" and "value" of <paramref name="value"/> into the open object.</summary>
    public void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteString("kind", "null");
                writer.WriteNull("value");
                break;
            case string text:
                writer.WriteString("kind", "string");
                WriteText(writer, "value", text);
                break;
            case int integer:
                writer.WriteString("kind", "int");
                writer.WriteNumber("value", integer);
                break;
            case long integer:
                writer.WriteString("kind", "long");
                writer.WriteNumber("value", integer);
                break;
            case float number:
                writer.WriteString("kind", "float");
                WriteNumber(writer, number);
                break;
            case double number:
                writer.WriteString("kind", "double");
                WriteNumber(writer, number);
                break;
            case bool flag:
                writer.WriteString("kind", "bool");
                writer.WriteBoolean("value", flag);
                break;
            default:
                writer.WriteString("kind", "object");
                WriteText(writer, "value", Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }

    /// <summary>A number, or its text when JSON has no number for it (NaN, infinities).</summary>
    public static void WriteNumber(Utf8JsonWriter writer, double number)
    {
        if (double.IsFinite(number)) writer.WriteNumber("value", number);
        else writer.WriteString("value", number.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Writes "parameters": an array of {name, kind, value} in the dictionary's order.</summary>
    public void WriteParameters(Utf8JsonWriter writer, IReadOnlyDictionary<string, object> parameters)
    {
        writer.WriteStartArray("parameters");
        foreach (var (name, value) in parameters)
        {
            writer.WriteStartObject();
            WriteText(writer, "name", name);
            WriteValue(writer, value);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
    }

    /// <summary>A short fingerprint of a key that tells keys apart without showing them: the first 8 hex digits of its SHA-256.</summary>
    public static string Fingerprint(string key) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key)), 0, 4);

    public void Dispose() => file.Dispose();

    private string Redact(string text) =>
        secret != null && text.Contains(secret, StringComparison.Ordinal) ? text.Replace(secret, Redacted, StringComparison.Ordinal) : text;
}
