/*
 * Drives StorageLocal over a temporary folder with a file system that fails at a chosen step, then
 * loads the same folder through a new storage, as a restarted game would. Moving the failing step
 * on by one each round covers the save from its first file operation to its last. Each saved
 * version is recognized by the number in its scene states, so a check on that number tells the new
 * version, the previous one and an older one apart.
 */
using Core.Persistence;
using Engine.Logging;

namespace Core.Tests.Persistence;

/// <summary>
/// Interrupts a save at every step and loads what is left on the disk: every state must come back as its new or
/// its previous version, never missing and never torn.
/// </summary>
public class StorageCrashSafetyTests
{
    public StorageCrashSafetyTests() => TestStates.Ensure();

    private static readonly string[] Names = ["Scene-A", "Scene-B", "Scene-C"];

    /// <summary>
    /// Each call builds a new storage, so nothing is carried over in memory between a save and the
    /// load after it; only the folder links them.
    /// </summary>
    private static StorageLocal Storage(string folder, IStorageFileSystem? files = null) =>
        new(new StorageLocalConfig(), files, folder) { Serializer = TestStates.Serializer(pretty: true) };

    private static Snapshot SnapshotOf(int value, bool dirty)
    {
        var pairs = new List<KeyValuePair<StateName, State>>();
        foreach (var name in Names)
        {
            var state = new SceneState { value = value };
            if (dirty) state.SetDirty();
            pairs.Add(new(StateName.Parse(name), state));
        }
        return new Snapshot(pairs);
    }

    [Theory]
    [InlineData(1)] // every state already has a target
    [InlineData(2)] // every state already has a target and a backup
    public async Task EveryInterruptedSaveLeavesTheNewOrThePreviousVersion(int earlierSaves)
    {
        var completedWithoutCrash = false;
        // The step moves on until a save runs through without a crash. That last round is checked
        // as well and must show the new version in all the states.
        for (var crashAt = 1; !completedWithoutCrash; crashAt++)
        {
            // Stops the test if a save never gets through, which would otherwise loop without end.
            Assert.True(crashAt < 200, "the save never completed");
            using var folder = new TemporaryFolder();
            // Save number i stores the value i. With two earlier saves the target holds 2, the
            // backup 1 and the interrupted save brings 3, so a loaded 1 would be too old and
            // fails.
            for (var i = 1; i <= earlierSaves; i++) await Storage(folder.Path).SaveAsync(SnapshotOf(i, dirty: true), CancellationToken.None);
            var previous = earlierSaves;
            var next = earlierSaves + 1;

            var files = new CrashingFileSystem(crashAt);
            // The interrupted save has to return normally, for an exception would end the test
            // here; its log entries go to a sink of their own and stay out of the checks below.
            using (new CapturingLogSink()) await Storage(folder.Path, files).SaveAsync(SnapshotOf(next, dirty: true), CancellationToken.None);
            completedWithoutCrash = !files.Crashed;

            using var log = new CapturingLogSink();
            var loaded = await Storage(folder.Path).LoadAsync(CancellationToken.None);
            // An exception in the log would mean that the load met a file it could not read, even
            // if a backup then saved the state.
            Assert.Empty(log.Exceptions);
            foreach (var name in Names)
            {
                Assert.True(loaded.States.TryGetValue(StateName.Parse(name), out var state), $"{name} missing after a crash at step {crashAt}");
                var value = ((SceneState)state).value;
                Assert.True(value == previous || value == next, $"{name} holds {value} after a crash at step {crashAt}");
                if (completedWithoutCrash) Assert.Equal(next, value);
            }

            // the game goes on: the next save after the restart repairs whatever the crash left
            foreach (var state in loaded.States.Values) state.SetDirty();
            ((SceneState)loaded.States[StateName.Parse("Scene-A")]).value = 99;
            await Storage(folder.Path).SaveAsync(loaded, CancellationToken.None);
            var again = await Storage(folder.Path).LoadAsync(CancellationToken.None);
            // The value 99 occurs in no earlier save, so it proves that the save after the restart
            // took effect despite leftovers.
            Assert.Equal(99, ((SceneState)again.States[StateName.Parse("Scene-A")]).value);
            Assert.Equal(Names.Length, again.States.Count);
        }
    }

    [Fact]
    public async Task CrashWhileWritingTheFirstVersionLeavesNoTornTarget()
    {
        // There is no earlier version to fall back on, so a state may be missing after the crash.
        // What does load must be complete and hold 1.
        for (var crashAt = 1; crashAt < 8; crashAt++)
        {
            using var folder = new TemporaryFolder();
            var files = new CrashingFileSystem(crashAt);
            using (new CapturingLogSink()) await Storage(folder.Path, files).SaveAsync(SnapshotOf(1, dirty: true), CancellationToken.None);
            using var log = new CapturingLogSink();
            var loaded = await Storage(folder.Path).LoadAsync(CancellationToken.None);
            // A half-written target would be picked up by the load and leave its exception here.
            Assert.Empty(log.Exceptions);
            foreach (var state in loaded.States.Values) Assert.Equal(1, ((SceneState)state).value);
        }
    }
}
