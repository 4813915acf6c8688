using Core.Persistence;

namespace Core.Variants;

/// <summary>The variant chosen for each variants group (saved as Variants.save; groups compared ignoring case).</summary>
public sealed class VariantsState : State
{
    public Dictionary<string, string>? choices;

    public override string LossOnDefaults => "its variants are drawn anew";

    public IReadOnlyCollection<string> Groups => (IReadOnlyCollection<string>?)Choices?.Keys ?? [];

    public bool TryGet(string group, out string variant)
    {
        variant = null!;
        return Choices?.TryGetValue(group, out variant!) ?? false;
    }

    public void SetVariant(string group, string variant)
    {
        (Choices ??= new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase))[group] = variant;
        SetDirty();
    }

    public void UnsetVariant(string group)
    {
        if (Choices?.Remove(group) == true) SetDirty();
    }

    // a loaded map compares keys exactly; the game compares group names ignoring case
    private Dictionary<string, string>? Choices
    {
        get
        {
            if (choices != null && !ReferenceEquals(choices.Comparer, StringComparer.OrdinalIgnoreCase))
                choices = new Dictionary<string, string>(choices, StringComparer.OrdinalIgnoreCase);
            return choices;
        }
        set => choices = value;
    }
}
