/*
 * Checks that the cache turns parts of strings into zero-terminated UTF-8, hands out the same
 * array for a repeated request and stays within its capacity.
 */
using System.Text;
using Engine.Raylib;

namespace App.Tests.Raylib;

public sealed class Utf8TextCacheTests
{
    /// <summary>
    /// Start and length count UTF-16 chars, not bytes: the 10 chars of "Grüße · €5" become 15 bytes
    /// plus the terminator. Start 3 in "abc" is still valid with length 0 and gives the terminator
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("Coins 1 250", 0, 5, "Coins")]
    [InlineData("Grüße · €5", 0, 10, "Grüße · €5")]
    [InlineData("Grüße · €5", 6, 1, "·")]
    [InlineData("abc", 3, 0, "")]
    public void Parts_of_texts_encode_to_zero_terminated_utf8(string text, int start, int length, string expected)
    {
        var bytes = new Utf8TextCache().Get(text, start, length);
        Assert.Equal(0, bytes[^1]);
        Assert.Equal(expected, Encoding.UTF8.GetString(bytes, 0, bytes.Length - 1));
    }

    [Fact]
    public void A_repeated_text_is_encoded_once()
    {
        var cache = new Utf8TextCache();
        var text = "Level 3";
        var first = cache.Get(text, 0, 5);
        Assert.Same(first, cache.Get(text, 0, 5));
        Assert.NotSame(first, cache.Get(text, 0, 7));
        // a new string with the same characters is a changed text: it gets its own entry
        Assert.NotSame(first, cache.Get(new string("Level 3".AsSpan()), 0, 5));
    }

    [Fact]
    public void A_full_cache_starts_over_instead_of_growing()
    {
        var cache = new Utf8TextCache(capacity: 4);
        for (var i = 0; i < 10; i++) cache.Get($"timer {i}");
        Assert.InRange(cache.Count, 1, 4);
        // The range would end at 2 + 5 = 7, past the 3 chars of the text.
        Assert.Throws<ArgumentOutOfRangeException>(() => cache.Get("abc", 2, 5));
    }
}
