namespace Core.Trade;

/// <summary>
/// A price or a reward: an amount of one stat, nothing at all, or several values together. The exchange pays, earns
/// and shows it through the broker of its exact class.
/// </summary>
public interface IWealth
{
    /// <summary>Scales the value in place; clone a shared value before scaling it.</summary>
    void Multiply(double ratio);

    /// <summary>An independent copy.</summary>
    IWealth Clone();

    /// <summary>
    /// Takes the amounts of <paramref name="source"/> when it has the same form (the same class, stat ids and parts),
    /// so that a kept value can be reused instead of cloned; false (nothing changed) otherwise.
    /// </summary>
    bool TryCopyFrom(IWealth source) => false;
}
