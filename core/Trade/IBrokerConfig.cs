namespace Core.Trade;

/// <summary>The configuration of one broker of the exchange; its class decides which broker is built for it.</summary>
public interface IBrokerConfig;
