using System.Runtime.CompilerServices;
using System.Text;

namespace Engine.Raylib;

/// <summary>
/// Zero-terminated UTF-8 copies of the texts drawn, so a text that repeats frame after frame is encoded once.
/// Parts of texts are keyed by the string instance and the range (interface texts keep their string instance
/// until they change). When the cache grows past its capacity it starts over, so texts that change every frame
/// (timers) pass through without piling up.
/// </summary>
public sealed class Utf8TextCache
{
    private readonly Dictionary<Key, byte[]> entries = new(new KeyComparer());

    public Utf8TextCache(int capacity = 2048) => Capacity = capacity;

    public int Capacity { get; }

    public int Count => entries.Count;

    /// <summary>The zero-terminated bytes of the whole <paramref name="text"/>.</summary>
    public byte[] Get(string text) => Get(text, 0, text.Length);

    /// <summary>The zero-terminated bytes of <paramref name="length"/> characters of <paramref name="text"/> from <paramref name="start"/>.</summary>
    public byte[] Get(string text, int start, int length)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentOutOfRangeException.ThrowIfNegative(start);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(start + length, text.Length);
        var key = new Key(text, start, length);
        if (entries.TryGetValue(key, out var bytes)) return bytes;
        if (entries.Count >= Capacity) entries.Clear();
        var part = text.AsSpan(start, length);
        bytes = new byte[Encoding.UTF8.GetByteCount(part) + 1];
        Encoding.UTF8.GetBytes(part, bytes);
        entries[key] = bytes;
        return bytes;
    }

    private readonly record struct Key(string Text, int Start, int Length);

    /// <summary>Same string instance and range: the text is the same without comparing characters.</summary>
    private sealed class KeyComparer : IEqualityComparer<Key>
    {
        public bool Equals(Key a, Key b) => ReferenceEquals(a.Text, b.Text) && a.Start == b.Start && a.Length == b.Length;

        public int GetHashCode(Key key) => HashCode.Combine(RuntimeHelpers.GetHashCode(key.Text), key.Start, key.Length);
    }
}
