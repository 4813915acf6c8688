/*
 * Hands storage creators and configurations on to CoupleFactory, holding no registry itself.
 */
using Core.Factories;

namespace Core.Persistence;

/// <summary>Creates storages by the class of their configuration.</summary>
public static class StoragesFactory
{
    public static void Register<TConfig>(Func<TConfig, Storage> creator) where TConfig : IStorageConfig =>
        CoupleFactory<IStorageConfig, Storage>.Register(creator);

    /// <summary>
    /// StorageLocal's creator leaves Serializer null, so assign it and Index before RunAsync.
    /// </summary>
    public static bool TryCreate(IStorageConfig config, out Storage storage) =>
        CoupleFactory<IStorageConfig, Storage>.TryResolve(config, out storage);
}
