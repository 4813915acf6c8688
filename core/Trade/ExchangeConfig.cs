using Engine.Assets;
using Engine.Scenes;

namespace Core.Trade;

/// <summary>The brokers the exchange builds, one configuration each, in order.</summary>
public sealed class ExchangeConfig : DataAsset
{
    [Authored] public IBrokerConfig[] brokers = [];

    public IReadOnlyList<IBrokerConfig> BrokersConfigs => brokers;
}
