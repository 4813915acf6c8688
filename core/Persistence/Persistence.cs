using Core.Mutables;
using Engine.Injection;
using Engine.Logging;

namespace Core.Persistence;

/// <summary>
/// Owns the storages, receives the first snapshot that one of them loads and publishes it. The snapshot goes
/// from absent to present once and never changes afterwards.
/// </summary>
public sealed class Persistence : IAsyncStartable
{
    private readonly Mutable<Snapshot?> snapshot = new();

    // the built-in kinds are always there, whether or not start-up registered them already
    static Persistence()
    {
        SerializerJson.Register();
        StorageLocal.Register();
    }

    private readonly List<Storage> storages = [];

    public Persistence(IPersistenceConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        Config = config;
        if (config.SerializerConfig is null || !SerializersFactory.TryCreate(config.SerializerConfig, out var serializer)) return;
        Serializer = serializer;
        var configs = config.StorageConfigs;
        for (var i = 0; i < configs.Count; i++)
        {
            var storageConfig = configs[i];
            if (storageConfig is null || !StoragesFactory.TryCreate(storageConfig, out var storage))
            {
                Log.ErrorFormat("Cannot create storage for config {0}", storageConfig?.GetType().Name ?? "null");
                continue;
            }
            storage.Index = i;
            storage.Serializer = serializer;
            storage.Snapshot.Listen(UpdateSnapshot);
            storages.Add(storage);
        }
    }

    public IPersistenceConfig Config { get; }

    public Serializer? Serializer { get; }

    public IReadOnlyList<Storage> Storages => storages;

    public IReadOnlyMutable<Snapshot?> Snapshot => snapshot;

    /// <summary>Runs every storage's load-then-save loop at the same time; completes when all have ended.</summary>
    public Task StartAsync(CancellationToken cancellationToken)
    {
        if (storages.Count == 0) return Task.CompletedTask;
        var runs = new Task[storages.Count];
        for (var i = 0; i < storages.Count; i++) runs[i] = storages[i].RunAsync(cancellationToken);
        return Task.WhenAll(runs);
    }

    ValueTask IAsyncStartable.StartAsync(CancellationToken cancellation) => new(StartAsync(cancellation));

    /// <summary>Keeps the first snapshot delivered; a later one is logged and ignored.</summary>
    public void UpdateSnapshot(Snapshot? delivered)
    {
        if (delivered is null) return;
        if (snapshot.Value is null)
        {
            snapshot.Value = delivered;
            return;
        }
        Log.Error("It's time to implement snapshot rejection.");
    }
}
