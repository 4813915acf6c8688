using Engine.Injection;
using Engine.Logging;
using Engine.UI;

namespace Core.Trade;

/// <summary>
/// The one way the game asks about prices and rewards: whether a value can be paid and how much of it, paying,
/// earning, showing it and watching what decides it. Every call goes to the broker registered for the value's exact
/// class (a subclass does not find its base class's broker); before the exchange has started, and for a class
/// without broker, values are not payable and show their class name.
/// </summary>
public sealed class Exchange : IStartable
{
    public const string NoBrokerAtStart = "The exchange has no broker for {0}: its trades fail";
    private const string NameTag = "name=";

    private static readonly Action<IWealth?, bool> EarnReport = ReportFailedEarn;

    private readonly ExchangeConfig config;
    private readonly IResolver container;
    private readonly Dictionary<Type, IBroker> brokers = [];
    private readonly Stack<ResultWaiter> waiters = new();

    public Exchange(ExchangeConfig config, IResolver container)
    {
        this.config = config ?? throw new ArgumentNullException(nameof(config));
        this.container = container ?? throw new ArgumentNullException(nameof(container));
    }

    /// <summary>The brokers by the wealth class they handle; empty until the exchange has started.</summary>
    public IReadOnlyDictionary<Type, IBroker> Brokers => brokers;

    /// <summary>
    /// Builds a broker for every configuration, in order. A configuration that cannot be built is logged by the
    /// factory and skipped; a second broker for the same wealth class is a configuration error that ends the start.
    /// </summary>
    public void Start()
    {
        var configs = config.BrokersConfigs;
        for (var i = 0; i < configs.Count; i++)
        {
            var brokerConfig = configs[i];
            if (brokerConfig is null)
            {
                Log.ErrorFormat("{0}: broker entry {1} is empty", config.Name, i);
                continue;
            }
            if (!BrokersFactory.TryResolve(container, brokerConfig, out var broker)) continue;
            if (!brokers.TryAdd(broker.WealthType, broker))
                throw new InvalidOperationException($"{config.Name}: {brokerConfig.GetType().Name} builds a second broker for {broker.WealthType.Name}; one broker per wealth class.");
        }
    }

    public bool TryGetBroker(IWealth? wealth, out IBroker broker)
    {
        if (wealth is null)
        {
            broker = null!;
            return false;
        }
        return brokers.TryGetValue(wealth.GetType(), out broker!);
    }

    public string GetIconLabel(IWealth? wealth)
    {
        if (wealth is null) return "null";
        return TryGetBroker(wealth, out var broker) ? broker.GetIconLabel(wealth) : "[" + wealth.GetType().Name + "]";
    }

    public string FormatAmount(IWealth? wealth)
    {
        if (wealth is null) return "null";
        return TryGetBroker(wealth, out var broker) ? broker.FormatAmount(wealth) : wealth.GetType().Name;
    }

    /// <summary>The icon label, a no-break space and the amount.</summary>
    public string FormatFull(IWealth? wealth)
    {
        if (wealth is null) return "?";
        return TryGetBroker(wealth, out var broker) ? broker.GetIconLabel(wealth) + "\u00A0" + broker.FormatAmount(wealth) : wealth.GetType().Name;
    }

    /// <summary>The sprite of the default sheet that the value's icon label names last (for a composite, its last part's); none without.</summary>
    public Sprite? GetIcon(IWealth? wealth)
    {
        if (wealth is null || !TryGetBroker(wealth, out var broker)) return null;
        var label = broker.GetIconLabel(wealth);
        var at = label.LastIndexOf(NameTag, StringComparison.OrdinalIgnoreCase);
        if (at < 0 || at + NameTag.Length >= label.Length) return null;
        // the name runs up to the label's closing '>'
        var name = label.AsSpan(at + NameTag.Length, label.Length - at - NameTag.Length - 1);
        return SpriteSheet.Default.TryGet(name.ToString(), out var sprite) ? sprite : null;
    }

    public bool CanPay(IWealth? wealth) => TryGetBroker(wealth, out var broker) && broker.CanPay(wealth!);

    /// <summary>The part of the value that can be paid now (1 = all of it; slightly below zero with nothing to pay from).</summary>
    public double GetPayablePart(IWealth? wealth) => TryGetBroker(wealth, out var broker) ? broker.GetPayablePart(wealth!) : 0d;

    /// <summary>Pays the price; the handler (when given) learns the result before this returns.</summary>
    public void Pay(IWealth? wealth, Action<IWealth?, bool>? resultHandler = null)
    {
        if (TryGetBroker(wealth, out var broker)) broker.Pay(wealth!, resultHandler);
        else resultHandler?.Invoke(wealth, false);
    }

    /// <summary>Whether the price was paid; complete when returned with the game's brokers, and free of allocations then.</summary>
    public ValueTask<bool> PayAsync(IWealth? wealth)
    {
        var waiter = RentWaiter();
        Pay(wealth, waiter.Handler);
        return Await(waiter);
    }

    /// <summary>Earns the income; without a handler a failure is logged.</summary>
    public void Earn(IWealth? wealth, Action<IWealth?, bool>? resultHandler = null)
    {
        resultHandler ??= EarnReport;
        if (TryGetBroker(wealth, out var broker)) broker.Earn(wealth!, resultHandler);
        else resultHandler(wealth, false);
    }

    /// <summary>Whether the income was earned (for a composite, its first part's result).</summary>
    public ValueTask<bool> EarnAsync(IWealth? wealth)
    {
        var waiter = RentWaiter();
        Earn(wealth, waiter.Handler);
        return Await(waiter);
    }

    /// <summary>Calls <paramref name="callback"/> when what decides whether the value can be paid changes.</summary>
    public void Listen(IWealth wealth, Action callback)
    {
        ArgumentNullException.ThrowIfNull(wealth);
        ArgumentNullException.ThrowIfNull(callback);
        if (TryGetBroker(wealth, out var broker)) broker.Listen(wealth, callback);
    }

    public void Forget(IWealth wealth, Action callback)
    {
        ArgumentNullException.ThrowIfNull(wealth);
        ArgumentNullException.ThrowIfNull(callback);
        if (TryGetBroker(wealth, out var broker)) broker.Forget(wealth, callback);
    }

    private ResultWaiter RentWaiter()
    {
        var waiter = waiters.Count > 0 ? waiters.Pop() : new ResultWaiter();
        waiter.Reset();
        return waiter;
    }

    private ValueTask<bool> Await(ResultWaiter waiter)
    {
        // brokers answer before they return: the result is known and the waiter serves the next call
        if (waiter.TryTakeResult(out var success))
        {
            waiters.Push(waiter);
            return new ValueTask<bool>(success);
        }
        return waiter.Later();
    }

    private static void ReportFailedEarn(IWealth? wealth, bool success)
    {
        if (success) return;
        Log.Exception(new ArgumentException("Wealth '" + (wealth?.GetType().Name ?? "null") + "' cannot be earned"));
    }
}
