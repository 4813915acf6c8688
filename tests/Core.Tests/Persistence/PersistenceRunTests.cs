/*
 * Runs the persistence service from load to shutdown over files kept in memory. The test puts a
 * save file in place, starts the service, takes the loaded state from the published snapshot,
 * changes it and expects the rewritten file after one host step. The static constructor must have
 * registered a storage factory for MemoryStorageConfig before the service is built from a Config.
 */
using Core.Persistence;
using Engine.Loop;

namespace Core.Tests.Persistence;

public class PersistenceRunTests
{
    private const string Folder = "/run";
    /// <summary>
    /// Shared between the registered factory and the test, so that the test can place files before
    /// the load and inspect them after the save.
    /// </summary>
    private static readonly MemoryFileSystem Files = new();

    /// <summary>A storage configuration that keeps its files in memory.</summary>
    private sealed class MemoryStorageConfig : StorageConfigBase
    {
        public override TimeSpan SaveInterval => TimeSpan.Zero;
    }

    private sealed class Config : IPersistenceConfig
    {
        public ISerializerConfig? SerializerConfig { get; } = new SerializerJsonConfig();
        public IReadOnlyList<IStorageConfig?> StorageConfigs { get; } = [new MemoryStorageConfig()];
        public IReadOnlyList<string> StateTypeNames { get; } = [];
    }

    static PersistenceRunTests()
    {
        TestStates.Ensure();
        StoragesFactory.Register<MemoryStorageConfig>(_ => new StorageLocal(new StorageLocalConfig { saveIntervalMilliseconds = 0 }, Files, Folder));
    }

    [Fact]
    public void TheServiceLoadsPublishesTheSnapshotAndSavesChangesUntilCancelled()
    {
        using var host = new TestHost();
        Files.Put(Folder + "/Scenes.save", "{\"owned\":[\"Intro\"]}");
        var persistence = new Core.Persistence.Persistence(new Config());
        using var cancellation = new CancellationTokenSource();
        var run = persistence.StartAsync(cancellation.Token);
        // The host has not been stepped yet, so the load must finish inside the call to StartAsync
        // for this value to be set.
        var snapshot = persistence.Snapshot.Value;
        Assert.NotNull(snapshot);
        var scenes = snapshot!.Get<ScenesState>()!;
        Assert.Equal(["Intro"], scenes.owned!);

        scenes.owned!.Add("Yard");
        // Adding to the plain list does not mark the state; without SetDirty nothing would be due
        // for saving.
        scenes.SetDirty();
        host.Step();
        Assert.Equal("{\"owned\":[\"Intro\",\"Yard\"]}", Files.Text(Folder + "/Scenes.save"));
        Assert.False(scenes.IsDirty(0));

        cancellation.Cancel();
        // The running service gets to see the cancellation in this step, and its task then ends as
        // completed, not as cancelled.
        host.Step();
        Assert.True(run.IsCompletedSuccessfully);
    }
}
