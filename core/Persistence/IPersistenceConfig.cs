namespace Core.Persistence;

/// <summary>What the persistence service is built from: one serializer, the storages and the game's state classes.</summary>
public interface IPersistenceConfig
{
    ISerializerConfig? SerializerConfig { get; }

    IReadOnlyList<IStorageConfig?> StorageConfigs { get; }

    /// <summary>Fully qualified class names of the game's states, in registration order.</summary>
    IReadOnlyList<string> StateTypeNames { get; }
}
