using System.Text;

namespace Engine.Raylib;

/// <summary>
/// Zero-terminated UTF-8 copies of the texts drawn, so a text that repeats frame after frame is encoded once.
/// When the cache grows past its capacity it starts over (texts that change every frame, like timers, pass
/// through without piling up).
/// </summary>
public sealed class Utf8TextCache
{
    private readonly Dictionary<string, byte[]> entries = new(StringComparer.Ordinal);

    public Utf8TextCache(int capacity = 2048) => Capacity = capacity;

    public int Capacity { get; }

    public int Count => entries.Count;

    /// <summary>The zero-terminated bytes of <paramref name="text"/>.</summary>
    public byte[] Get(string text)
    {
        if (entries.TryGetValue(text, out var bytes)) return bytes;
        if (entries.Count >= Capacity) entries.Clear();
        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        entries[text] = bytes;
        return bytes;
    }
}
