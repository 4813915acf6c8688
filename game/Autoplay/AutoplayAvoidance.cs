namespace Game.Autoplay;

/// <summary>Things a goal leaves aside until a game time (pieces the player got stuck on).</summary>
internal sealed class AutoplayAvoidance<T> where T : class
{
    private readonly Dictionary<T, float> until = new(ReferenceEqualityComparer.Instance);
    private readonly List<T> expired = [];

    public int Count => until.Count;

    public void Avoid(T thing, float untilTime) => until[thing] = untilTime;

    public bool IsAvoided(T thing, float now) => until.TryGetValue(thing, out var end) && end > now;

    /// <summary>Forgets what is due (and what <paramref name="gone"/> says no longer exists).</summary>
    public void Prune(float now, Func<T, bool> gone)
    {
        if (until.Count == 0) return;
        foreach (var (thing, end) in until)
            if (end <= now || gone(thing)) expired.Add(thing);
        for (var i = 0; i < expired.Count; i++) until.Remove(expired[i]);
        expired.Clear();
    }
}
