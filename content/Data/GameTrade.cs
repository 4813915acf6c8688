using Core.Trade;
using Engine.Assets;

namespace Content.Data;

/// <summary>The exchange of the gameplay scenes: free values, stat amounts and values of several parts.</summary>
public static class GameTrade
{
    public static ExchangeConfig Create() => DataAsset.Create<ExchangeConfig>(exchange =>
    {
        exchange.Name = "ExchangeConfig";
        exchange.brokers = [new FreeBrokerConfig(), new StatsBrokerConfig(), new CompositeBrokerConfig()];
    });
}
