using Engine.Logging;

namespace Engine.Scenes;

/// <summary>
/// The releases a component owns, run once, last owned first, when it is destroyed. The first one is held inline,
/// so a component that owns one subscription allocates nothing for it; more go to an array that grows by doubling.
/// </summary>
internal struct OwnedReleases
{
    private Entry first;
    private Entry[]? more;
    private int count;

    public readonly int Count => count;

    public void Add(object target, object? state, Action<object, object?> release)
    {
        var entry = new Entry(target, state, release);
        if (count == 0)
        {
            first = entry;
            count = 1;
            return;
        }
        more ??= new Entry[2];
        if (count - 1 == more.Length) Array.Resize(ref more, more.Length * 2);
        more[count - 1] = entry;
        count++;
    }

    /// <summary>Runs every release, last owned first; a failing one is logged and the others go on.</summary>
    public void ReleaseAll(object owner)
    {
        // taken out first: a release that owns something new (or destroys the owner again) finds the list empty
        var n = count;
        var head = first;
        var rest = more;
        count = 0;
        first = default;
        for (var i = n - 1; i >= 0; i--)
        {
            ref var entry = ref (i == 0 ? ref head : ref rest![i - 1]);
            var target = entry.Target;
            try { entry.Release(target, entry.State); }
            catch (Exception e) { Log.Exception(e, $"Releasing what {owner} owned ({target.GetType().Name}) failed", owner as EngineObject); }
            entry = default;
        }
    }

    private readonly struct Entry(object target, object? state, Action<object, object?> release)
    {
        public readonly object Target = target;
        public readonly object? State = state;
        public readonly Action<object, object?> Release = release;
    }
}
