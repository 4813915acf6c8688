namespace Core.Trade;

/// <summary>Builds the <see cref="CompositeBroker"/>.</summary>
[Serializable]
public sealed class CompositeBrokerConfig : IBrokerConfig;
