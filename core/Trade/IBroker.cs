namespace Core.Trade;

/// <summary>
/// Knows how to show, pay, earn and watch the values of one wealth class. Result handlers get the value and whether
/// the trade succeeded, and are called before <see cref="Pay"/> or <see cref="Earn"/> returns.
/// </summary>
public interface IBroker
{
    /// <summary>The wealth class the broker handles (exactly; not its subclasses).</summary>
    Type WealthType { get; }

    /// <summary>Rich text that shows the value's icon.</summary>
    string GetIconLabel(IWealth wealth);

    /// <summary>The amount as text.</summary>
    string FormatAmount(IWealth wealth);

    bool CanPay(IWealth price);

    /// <summary>The part of the value that can be paid now, 1 meaning all of it.</summary>
    double GetPayablePart(IWealth wealth);

    void Pay(IWealth price, Action<IWealth?, bool>? resultHandler);

    void Earn(IWealth income, Action<IWealth?, bool>? resultHandler);

    /// <summary>Calls <paramref name="callback"/> whenever what decides <see cref="CanPay"/> for the value changes.</summary>
    void Listen(IWealth wealth, Action callback);

    void Forget(IWealth wealth, Action callback);
}
