namespace Core.Persistence;

/// <summary>Configuration of a storage kind; the storage factory creates the storage by its class.</summary>
public interface IStorageConfig
{
    /// <summary>Pause between save cycles.</summary>
    TimeSpan SaveInterval { get; }
}
