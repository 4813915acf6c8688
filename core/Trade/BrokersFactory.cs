using Core.Factories;
using Engine.Injection;

namespace Core.Trade;

/// <summary>
/// Couples each broker configuration class with the broker class built for it; the container builds the broker with
/// its configuration and its other collaborators injected.
/// </summary>
public static class BrokersFactory
{
    private static bool builtInRegistered;

    public static void Register<TConfig, TBroker>() where TConfig : IBrokerConfig where TBroker : class, IBroker =>
        CoupleFactory<IBrokerConfig, IBroker>.Register<TConfig, TBroker>();

    /// <summary>The broker for <paramref name="config"/>, built in a child scope of <paramref name="container"/>; failures are logged.</summary>
    public static bool TryResolve(IResolver container, IBrokerConfig config, out IBroker broker) =>
        CoupleFactory<IBrokerConfig, IBroker>.TryResolve(container, config, out broker);

    /// <summary>The free, stats and composite brokers (once per process).</summary>
    public static void RegisterBuiltIn()
    {
        if (builtInRegistered) return;
        builtInRegistered = true;
        Register<FreeBrokerConfig, FreeBroker>();
        Register<StatsBrokerConfig, StatsBroker>();
        Register<CompositeBrokerConfig, CompositeBroker>();
    }
}
