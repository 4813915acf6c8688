namespace Core.Persistence;

/// <summary>Yields the state of a class with an instance name from the current snapshot (created on demand).</summary>
public delegate State? StateFactory(Type stateType, string? instanceName);
