/*
 * Starts the game's content on the test host with an empty data folder, takes the persistence
 * configuration from the data scope's container and checks that its type names resolve to state
 * classes the factory knows.
 */
using Content;
using Core.Persistence;
using Engine.Device;
using Engine.Injection;
using Engine.Logging;
using Engine.Loop;
using Game.Scenes;

namespace Content.Tests.Data;

public sealed class PersistenceConfigTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "heapsweep-config-" + Guid.NewGuid().ToString("N"));

    public PersistenceConfigTests()
    {
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = folder;
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Every_state_class_the_persistence_configuration_names_exists()
    {
        using var log = new CapturingLogSink();
        using var host = new TestHost();
        GameContent.Start(host.Runtime);
        // The container appears only after some frames, so the host is stepped until it does, at
        // most 10 times.
        for (var frame = 0; frame < 10 && LifetimeScope.Find<DataScope>()?.Container is null; frame++) host.Step();

        var config = LifetimeScope.Find<DataScope>()!.Container!.Resolve<PersistenceConfigAsset>();
        // With no names at all, the checks below would pass without testing anything.
        Assert.NotEmpty(config.StateTypeNames);
        // Compares in order and count, so a name that resolves to no type or to another one fails
        // here.
        Assert.Equal(config.StateTypeNames, config.StateTypes.Select(t => t.FullName));
        Assert.All(config.StateTypes, type => Assert.Contains(type, StatesFactory.StateTypes));
        Assert.Empty(log.Errors);
    }
}
