namespace Core.Persistence;

/// <summary>Yields the unnamed state of a class from the current snapshot (created on demand).</summary>
public delegate State? UnnamedStateFactory(Type stateType);
