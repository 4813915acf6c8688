/*
 * Holds an ordered array of values that is scaled, cloned, compared and walked as one value. A
 * null array counts as zero parts, and single entries may be null too. TryCopyFrom has SameForm
 * walk both values, nested composites included, before any amount is written.
 */
using System.Collections;
using Engine.Scenes;

namespace Core.Trade;

/// <summary>Several values paid or earned together, in order (a price in coins and gems).</summary>
[Serializable]
public sealed class CompositeWealth : IWealth, IReadOnlyCollection<IWealth>
{
    [Authored] public IWealth[]? wealths;

    public CompositeWealth() { }

    /// <summary>Copies the parts into the value's own array.</summary>
    public CompositeWealth(IEnumerable<IWealth> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        // Only the array is new: the parts stay shared, so Multiply also scales the caller's
        // objects.
        wealths = [.. parts];
    }

    public int Count => wealths?.Length ?? 0;

    /// <summary>The part at <paramref name="index"/>.</summary>
    public IWealth this[int index] => (wealths ?? [])[index];

    public void Multiply(double ratio)
    {
        if (wealths is null) return;
        // An object listed twice is scaled twice: a StatWealth of 5 with ratio 2 ends at 20.
        foreach (var part in wealths) part?.Multiply(ratio);
    }

    public IWealth Clone()
    {
        if (wealths is null) return new CompositeWealth();
        var parts = new IWealth[wealths.Length];
        for (var i = 0; i < parts.Length; i++) parts[i] = wealths[i]?.Clone()!;
        return new CompositeWealth { wealths = parts };
    }

    public bool TryCopyFrom(IWealth source)
    {
        // the form is checked whole first, so a refusal changes nothing
        if (!SameForm(this, source)) return false;
        // SameForm has matched classes and counts, so the cast and indexes hold.
        for (var i = 0; i < Count; i++) wealths![i]?.TryCopyFrom(((CompositeWealth)source).wealths![i]);
        return true;
    }

    private static bool SameForm(IWealth? a, IWealth? b)
    {
        switch (a, b)
        {
            case (null, null):
            case (FreeWealth, FreeWealth):
                return true;
            case (StatWealth x, StatWealth y):
                return string.Equals(x.statId, y.statId, StringComparison.Ordinal);
            case (CompositeWealth x, CompositeWealth y):
                // Null and empty arrays both count 0 and match. Order matters: coins, gems against
                // gems, coins fails at index 0.
                if (x.Count != y.Count) return false;
                for (var i = 0; i < x.Count; i++)
                    if (!SameForm(x.wealths![i], y.wealths![i])) return false;
                return true;
            // Reached for differing classes, one null side, or any other IWealth class, even on
            // both sides.
            default:
                return false;
        }
    }

    public IEnumerator<IWealth> GetEnumerator()
    {
        if (wealths is null) yield break;
        foreach (var part in wealths) yield return part;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => "[" + string.Join(", ", (IEnumerable<IWealth>)this) + "]";
}
