namespace Core.Trade;

/// <summary>Builds the <see cref="StatsBroker"/>.</summary>
[Serializable]
public sealed class StatsBrokerConfig : IBrokerConfig;
