/*
 * Checks how the service is put together from its configuration: which storages come into being
 * and with which index, which snapshot is published, and how state classes are registered from a
 * list of names. The service tests set the storages' snapshots by hand instead of loading files,
 * and read failures from a CapturingLogSink. Registered state classes end up in the static
 * StatesFactory, so they outlive the test that added them.
 */
using Core.Persistence;
using Engine.Logging;

namespace Core.Tests.Persistence;

public class PersistenceTests
{
    public PersistenceTests() => TestStates.Ensure();

    /// <summary>
    /// No factory is registered for this config type, so creating its storage fails with a log
    /// entry and the list goes on with the next config.
    /// </summary>
    private sealed class UnknownStorageConfig : StorageConfigBase
    {
        public override TimeSpan SaveInterval => TimeSpan.Zero;
    }

    private sealed class UnknownSerializerConfig : ISerializerConfig;

    private sealed class Config : IPersistenceConfig
    {
        public ISerializerConfig? SerializerConfig { get; init; } = new SerializerJsonConfig();
        public IReadOnlyList<IStorageConfig?> StorageConfigs { get; init; } = [];
        public IReadOnlyList<string> StateTypeNames { get; init; } = [];
    }

    /// <summary>
    /// Public and with a default constructor, so its full name is the one in the list of names that
    /// can be registered.
    /// </summary>
    public sealed class ListedState : State;

    [Fact]
    public void StoragesTakeTheirPositionInTheConfigurationListAsIndex()
    {
        using var log = new CapturingLogSink();
        var persistence = new Core.Persistence.Persistence(new Config { StorageConfigs = [new UnknownStorageConfig(), new StorageLocalConfig()] });
        Assert.Equal(["Cannot create storage for config UnknownStorageConfig"], log.Errors);
        var storage = Assert.Single(persistence.Storages);
        // The index is the position in the configuration, 1, and not the position among the
        // storages that were created, which would be 0.
        Assert.Equal(1, storage.Index);
        Assert.IsType<SerializerJson>(storage.Serializer);
    }

    [Fact]
    public void WithoutASerializerThereAreNoStorages()
    {
        // The local storage config is valid by itself; the serializer that cannot be made is what
        // leaves the list empty.
        var persistence = new Core.Persistence.Persistence(new Config { SerializerConfig = new UnknownSerializerConfig(), StorageConfigs = [new StorageLocalConfig()] });
        Assert.Empty(persistence.Storages);
        Assert.Null(persistence.Snapshot.Value);
    }

    [Fact]
    public void TheFirstSnapshotIsKeptAndASecondOneIsRejected()
    {
        using var log = new CapturingLogSink();
        var persistence = new Core.Persistence.Persistence(new Config { StorageConfigs = [new StorageLocalConfig(), new StorageLocalConfig()] });
        var notified = 0;
        persistence.Snapshot.Listen(() => notified++);
        var first = new Snapshot();
        // Setting the value directly plays the part of a finished load; the service reacts to the
        // change and publishes the snapshot as its own.
        persistence.Storages[0].Snapshot.Value = first;
        persistence.Storages[1].Snapshot.Value = new Snapshot();
        Assert.Same(first, persistence.Snapshot.Value);
        // One notification covers both assignments: listening alone does not call back, and the
        // rejected snapshot does not either.
        Assert.Equal(1, notified);
        Assert.Equal(["It's time to implement snapshot rejection."], log.Errors);
    }

    public abstract class AbstractState : State;

    /// <summary>
    /// Its one constructor takes an argument, so it derives from State and still cannot be
    /// registered.
    /// </summary>
    public sealed class NoDefaultConstructorState(int value) : State
    {
        public int value = value;
    }

    [Fact]
    public void ConfigurationRegistersTheStateClassesItNamesAndLogsEveryNameThatLeadsNowhere()
    {
        using var log = new CapturingLogSink();
        // Eight names give one registered type and six errors. ListedState occurs twice and is
        // taken once, without a message for the repetition. The brackets and the comma in
        // 'Not[a]name,' have a meaning in the syntax of type names, yet the name must end in a log
        // line and not in an exception.
        string[] names =
        [
            "No.Such.State", typeof(ListedState).FullName!, "", typeof(string).FullName!, typeof(AbstractState).FullName!,
            typeof(NoDefaultConstructorState).FullName!, "Not[a]name,", typeof(ListedState).FullName!,
        ];
        var asset = Engine.Assets.DataAsset.Create<PersistenceConfigAsset>(p => p.stateTypeNames = [.. names]);

        Assert.Equal([typeof(ListedState)], asset.StateTypes);
        Assert.Contains(typeof(ListedState), StatesFactory.StateTypes);
        // States are looked up by class name without the ending 'State', so ListedState is found
        // as 'Listed'.
        Assert.True(StatesFactory.TryCreate(StateName.Parse("Listed"), out var state));
        Assert.IsType<ListedState>(state);
        // The errors follow the order of the names. Names without a type are reported as not
        // existing; string, the abstract class and the class without a default constructor are
        // found but refused.
        Assert.Equal(
        [
            "The persistence configuration names the state class 'No.Such.State', which does not exist; states of that kind are never loaded or saved",
            "The persistence configuration names the state class '', which does not exist; states of that kind are never loaded or saved",
            "The persistence configuration names 'System.String', which is not a state class with a constructor without arguments; it is left out",
            $"The persistence configuration names '{typeof(AbstractState).FullName}', which is not a state class with a constructor without arguments; it is left out",
            $"The persistence configuration names '{typeof(NoDefaultConstructorState).FullName}', which is not a state class with a constructor without arguments; it is left out",
            "The persistence configuration names the state class 'Not[a]name,', which does not exist; states of that kind are never loaded or saved",
        ], log.Errors);
    }
}
