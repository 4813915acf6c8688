namespace Game.Autoplay;

/// <summary>
/// Things a goal leaves aside for a while (pieces the player got stuck on). Each time the same thing is left aside
/// again, it is left twice as long (up to <see cref="LongestSeconds"/>), so a piece out of reach costs less and less.
/// </summary>
internal sealed class AutoplayAvoidance<T> where T : class
{
    public const float LongestSeconds = 120f;

    private readonly Dictionary<T, (float Until, int Times)> avoided = new(ReferenceEqualityComparer.Instance);
    private readonly List<T> gone = [];

    public int Count => avoided.Count;

    /// <summary>Leaves <paramref name="thing"/> aside from <paramref name="now"/> for <paramref name="seconds"/>, doubled for every earlier time.</summary>
    public void Avoid(T thing, float now, float seconds)
    {
        var times = avoided.TryGetValue(thing, out var earlier) ? earlier.Times + 1 : 1;
        var length = MathF.Min(LongestSeconds, seconds * MathF.Pow(2f, times - 1));
        avoided[thing] = (now + length, times);
    }

    public bool IsAvoided(T thing, float now) => avoided.TryGetValue(thing, out var entry) && entry.Until > now;

    /// <summary>Forgets what <paramref name="isGone"/> says no longer exists.</summary>
    public void Prune(Func<T, bool> isGone)
    {
        if (avoided.Count == 0) return;
        foreach (var thing in avoided.Keys)
            if (isGone(thing)) gone.Add(thing);
        for (var i = 0; i < gone.Count; i++) avoided.Remove(gone[i]);
        gone.Clear();
    }
}
