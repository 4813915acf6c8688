namespace Core.Trade;

/// <summary>Builds the <see cref="FreeBroker"/>.</summary>
[Serializable]
public sealed class FreeBrokerConfig : IBrokerConfig;
