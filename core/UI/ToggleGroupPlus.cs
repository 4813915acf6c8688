/*
 * Update compares the group's current toggles with the set remembered from earlier frames, raising
 * the removal events before the addition events.
 */
using Engine.Scenes;
using Engine.UI;

namespace Core.UI;

/// <summary>A toggle group that reports the toggles joining and leaving it (checked every frame).</summary>
public sealed class ToggleGroupPlus : ToggleGroup
{
    [Authored] public AuthoredEvent<Toggle> onToggleAdded = new();
    [Authored] public AuthoredEvent<Toggle> onToggleRemoved = new();

    private readonly HashSet<Toggle> toggles = [];
    private readonly List<Toggle> scratch = [];

    public IReadOnlyCollection<Toggle> Known => toggles;

    protected override void Update()
    {
        var current = Toggles;
        if (current.Count == toggles.Count) return;
        scratch.Clear();
        // Leavers are collected first, so no handler runs while the set is being enumerated.
        foreach (var known in toggles)
            if (!Contains(current, known)) scratch.Add(known);
        for (var i = 0; i < scratch.Count; i++)
        {
            // Leaves the set before the event, so a handler reading Known no longer finds it.
            toggles.Remove(scratch[i]);
            onToggleRemoved.Invoke(scratch[i]);
        }
        scratch.Clear();
        // Add returns false for a toggle already known, so only newcomers are reported.
        for (var i = 0; i < current.Count; i++)
            if (toggles.Add(current[i])) onToggleAdded.Invoke(current[i]);
    }

    private static bool Contains(IReadOnlyList<Toggle> list, Toggle toggle)
    {
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], toggle)) return true;
        return false;
    }
}
