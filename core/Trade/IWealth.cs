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
}
