using Core.Factories;
using Engine.Injection;
using Engine.Scenes;

namespace Core.Trade;

public static class ExchangeUtility
{
    /// <summary>
    /// Registers the keyed broker factory (transient) and the <see cref="Exchange"/>, a singleton entry point that
    /// builds its brokers when the scope starts.
    /// </summary>
    public static void RegisterExchange(this ScopeBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        // the factory registers the broker classes known when it is installed
        BrokersFactory.RegisterBuiltIn();
        builder.RegisterCoupleFactory<IBrokerConfig, IBroker>(Lifetime.Transient);
        builder.Register<Exchange>(Lifetime.Singleton).AsSelf().AsEntryPoint();
    }

    /// <summary>Listens to what decides whether <paramref name="wealth"/> can be paid until <paramref name="owner"/> is destroyed.</summary>
    public static void Listen(this Exchange exchange, IWealth wealth, Action callback, Component owner)
    {
        ArgumentNullException.ThrowIfNull(exchange);
        ArgumentNullException.ThrowIfNull(owner);
        exchange.Listen(wealth, callback);
        owner.Own(exchange, new Subscription(wealth, callback), static (e, s) =>
        {
            var subscription = (Subscription)s!;
            ((Exchange)e).Forget(subscription.Wealth, subscription.Callback);
        });
    }

    private sealed record Subscription(IWealth Wealth, Action Callback);
}
