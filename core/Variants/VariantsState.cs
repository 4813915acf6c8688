/*
 * Keeps one variant name per group in a dictionary that may stay null until the first choice, and
 * marks the state dirty when a choice is stored or removed.
 */
using Core.Persistence;

namespace Core.Variants;

/// <summary>The variant chosen for each variants group (saved as Variants.save; groups compared ignoring case).</summary>
public sealed class VariantsState : State
{
    [CaseInsensitiveKeys] public Dictionary<string, string>? choices;

    public override string LossOnDefaults => "its variants are drawn anew";

    public IReadOnlyCollection<string> Groups => (IReadOnlyCollection<string>?)choices?.Keys ?? [];

    public bool TryGet(string group, out string variant)
    {
        variant = null!;
        // On a miss variant is null despite its type, so callers must check the result first.
        return choices?.TryGetValue(group, out variant!) ?? false;
    }

    public void SetVariant(string group, string variant)
    {
        (choices ??= new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase))[group] = variant;
        SetDirty();
    }

    public void UnsetVariant(string group)
    {
        if (choices?.Remove(group) == true) SetDirty();
    }
}
