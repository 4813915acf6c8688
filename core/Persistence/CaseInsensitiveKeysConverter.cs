/*
 * Walks the map's JSON object token by token, so that it picks the comparer and judges each entry
 * itself, while the values go through the serializer with the caller's options.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Logging;

namespace Core.Persistence;

/// <summary>
/// Reads and writes a map marked <see cref="CaseInsensitiveKeysAttribute"/>: read into a case-insensitive dictionary,
/// the first of keys that differ only in case kept, null values skipped, both with a warning naming the map.
/// </summary>
internal sealed class CaseInsensitiveKeysConverter<TValue>(string owner, string member) : JsonConverter<Dictionary<string, TValue>>
{
    public override Dictionary<string, TValue> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException($"{owner}.{member} is a map and must be a JSON object.");
        var map = new Dictionary<string, TValue>(StringComparer.OrdinalIgnoreCase);
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndObject) return map;
            // The reader stands on a key here; the next Read moves to its value, and Deserialize
            // stops on that value's last token, so the loop continues at the next key or the
            // closing brace.
            var key = reader.GetString()!;
            reader.Read();
            var value = JsonSerializer.Deserialize<TValue>(ref reader, options);
            // A null never claims its key: {"A":null,"a":1} yields a = 1. For a non-nullable value
            // type such as int, Deserialize throws on null instead.
            if (value is null)
                Log.WarningFormat("Saved map {0}.{1}: the key '{2}' has no value; it is skipped", owner, member, key);
            else if (!map.TryAdd(key, value))
                Log.WarningFormat("Saved map {0}.{1}: the key '{2}' repeats an earlier key in other letter case; the first is kept", owner, member, key);
        }
        throw new JsonException($"{owner}.{member} ends before its map is closed.");
    }

    public override void Write(Utf8JsonWriter writer, Dictionary<string, TValue> value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        // Keys keep their stored case; a null value is written as null and skipped at the next
        // read.
        foreach (var pair in value)
        {
            writer.WritePropertyName(pair.Key);
            JsonSerializer.Serialize(writer, pair.Value, options);
        }
        writer.WriteEndObject();
    }
}
