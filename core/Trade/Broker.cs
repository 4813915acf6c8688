namespace Core.Trade;

/// <summary>
/// A broker of <typeparamref name="TWealth"/> built for its configuration. Each operation hands a value of its class to
/// the typed operation; a value of another class gets the neutral answer (its class name as text, not payable,
/// failure reported). Paying checks <see cref="CanPay(TWealth)"/> first and reports failure without paying.
/// </summary>
public abstract class Broker<TWealth, TConfig>(TConfig config) : IBroker where TWealth : class, IWealth where TConfig : IBrokerConfig
{
    public TConfig Config { get; } = config;

    public Type WealthType => typeof(TWealth);

    protected abstract string GetIconLabel(TWealth wealth);
    protected abstract string FormatAmount(TWealth wealth);
    protected abstract bool CanPay(TWealth price);
    protected abstract double GetPayablePart(TWealth wealth);
    protected abstract void Pay(TWealth price, Action<IWealth?, bool>? resultHandler);
    protected abstract void Earn(TWealth income, Action<IWealth?, bool>? resultHandler);
    protected abstract void Listen(TWealth wealth, Action callback);
    protected abstract void Forget(TWealth wealth, Action callback);

    string IBroker.GetIconLabel(IWealth wealth) => wealth is TWealth typed ? GetIconLabel(typed) : "[" + ClassName(wealth) + "]";

    string IBroker.FormatAmount(IWealth wealth) => wealth is TWealth typed ? FormatAmount(typed) : ClassName(wealth);

    bool IBroker.CanPay(IWealth price) => price is TWealth typed && CanPay(typed);

    double IBroker.GetPayablePart(IWealth wealth) => wealth is TWealth typed ? GetPayablePart(typed) : 0d;

    void IBroker.Pay(IWealth price, Action<IWealth?, bool>? resultHandler)
    {
        if (price is TWealth typed && CanPay(typed)) Pay(typed, resultHandler);
        else resultHandler?.Invoke(price, false);
    }

    void IBroker.Earn(IWealth income, Action<IWealth?, bool>? resultHandler)
    {
        if (income is TWealth typed) Earn(typed, resultHandler);
        else resultHandler?.Invoke(income, false);
    }

    void IBroker.Listen(IWealth wealth, Action callback)
    {
        if (wealth is TWealth typed) Listen(typed, callback);
    }

    void IBroker.Forget(IWealth wealth, Action callback)
    {
        if (wealth is TWealth typed) Forget(typed, callback);
    }

    private static string ClassName(IWealth? wealth) => wealth?.GetType().Name ?? "null";
}
