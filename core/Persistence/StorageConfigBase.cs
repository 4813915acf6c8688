/*
 * Makes each concrete configuration supply the interval that paces Storage.RunAsync.
 */
namespace Core.Persistence;

[Serializable]
public abstract class StorageConfigBase : IStorageConfig
{
    public abstract TimeSpan SaveInterval { get; }
}
