/*
 * Checks what StorageLocal leaves on disk when it saves a Snapshot. A test builds a snapshot
 * around state objects it keeps hold of, marks them dirty, saves, then reads the files and the
 * dirty flags. New content goes through a .tmp file into .save, and the previous .save becomes
 * .backup. Some tests work in a real temporary folder, others pass a MemoryFileSystem whose
 * BeforeOperation hook or WriteGate makes a step fail or wait. The dirty flag is the thread
 * through them: it decides whether a state is written, and it must outlive a save that did not
 * store the latest content.
 */
using System.Text;
using Core.Persistence;
using Engine.Logging;
using Tests.Shared;

namespace Core.Tests.Persistence;

public class StorageLocalSaveTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so no case sees files left by
    /// another; Dispose removes the folder afterwards.
    /// </summary>
    private readonly TemporaryFolder folder = new();

    public StorageLocalSaveTests() => TestStates.Ensure();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// With files left null the storage works on the real folder, which is why such tests check
    /// with File and Directory. The index selects which of a state's dirty flags this storage reads
    /// and clears.
    /// </summary>
    private StorageLocal Storage(IStorageFileSystem? files = null, int index = 0) =>
        new(new StorageLocalConfig(), files, folder.Path) { Serializer = TestStates.Serializer(), Index = index };

    /// <summary>
    /// Blocks until the save has ended, so the caller can look at the files at once. A save held
    /// back by a WriteGate would never return from here, so the test for a write in flight awaits
    /// SaveAsync itself.
    /// </summary>
    private static void Save(StorageLocal storage, Snapshot snapshot) => storage.SaveAsync(snapshot, CancellationToken.None).AsTask().GetAwaiter().GetResult();

    /// <summary>
    /// The returned state is the same object the snapshot holds, so a test can change it and save
    /// the same snapshot again. It starts clean: without SetDirty a save would skip it.
    /// </summary>
    private static (Snapshot Snapshot, ScenesState State) Scenes(params string[] owned)
    {
        var state = new ScenesState { owned = [.. owned] };
        return (new Snapshot([new(StateName.Parse("Scenes"), state)]), state);
    }

    [Fact]
    public void FirstSaveMovesTheTemporaryFileAndTheSecondKeepsTheFirstAsBackup()
    {
        var storage = Storage();
        var (snapshot, state) = Scenes("A");
        state.SetDirty();
        Save(storage, snapshot);
        Assert.Equal("{\"owned\":[\"A\"]}", File.ReadAllText(folder.File("Scenes.save")));
        // There was no earlier .save to keep, so the first save must not produce a backup.
        Assert.False(File.Exists(folder.File("Scenes.backup")));
        Assert.False(File.Exists(folder.File("Scenes.tmp")));
        Assert.False(state.IsDirty(0));
        // SetDirty marked the state for every storage index checked here, and this save cleared
        // index 0 alone; a storage with index 1 would still have to write it.
        Assert.True(state.IsDirty(1));

        state.owned!.Add("B");
        state.SetDirty();
        Save(storage, snapshot);
        Assert.Equal("{\"owned\":[\"A\",\"B\"]}", File.ReadAllText(folder.File("Scenes.save")));
        Assert.Equal("{\"owned\":[\"A\"]}", File.ReadAllText(folder.File("Scenes.backup")));
        // 0xEF is the first byte of a UTF-8 byte order mark, so the file has to start directly
        // with the JSON.
        Assert.NotEqual(0xEF, File.ReadAllBytes(folder.File("Scenes.save"))[0]);
    }

    [Fact]
    public void LeftoverTemporaryFileIsTruncatedAndReused()
    {
        // The leftover is 500 characters long and the new JSON 15. Writing over it without
        // truncating would leave 485 x's behind the JSON, and the exact comparison below would
        // fail.
        File.WriteAllText(folder.File("Scenes.tmp"), new string('x', 500));
        var (snapshot, state) = Scenes("A");
        state.SetDirty();
        Save(Storage(), snapshot);
        Assert.Equal("{\"owned\":[\"A\"]}", File.ReadAllText(folder.File("Scenes.save")));
        Assert.False(File.Exists(folder.File("Scenes.tmp")));
    }

    [Fact]
    public void OnlyStatesDirtyForThisStorageAreWritten()
    {
        var clean = new ProgressState();
        var other = new SceneState();
        var snapshot = new Snapshot([new(StateName.Parse("Progress"), clean), new(StateName.Parse("Scene-X"), other)]);
        other.SetDirty();
        // The state stays dirty for index 1 but not for index 2, so the first save below writes
        // nothing and the second writes one file. The untouched ProgressState is written by
        // neither.
        other.UnsetDirty(2);
        Save(Storage(index: 2), snapshot);
        Assert.Empty(Directory.GetFiles(folder.Path));
        Save(Storage(index: 1), snapshot);
        Assert.Equal([folder.File("Scene-X.save")], Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void FailedSaveIsLoggedWithItsPathsAndRetriedNextTime()
    {
        var files = new MemoryFileSystem();
        var fail = true;
        // The hook reads the captured variable on every operation, so setting fail to false later
        // lets the same storage and file system succeed.
        files.BeforeOperation = (operation, _) => { if (fail && operation == "open") throw new IOException("disk full"); };
        var storage = Storage(files);
        var (snapshot, state) = Scenes("A");
        state.SetDirty();
        using var log = new CapturingLogSink();
        Save(storage, snapshot);
        var target = folder.File("Scenes.save");
        Assert.Equal([$"While saving 'Scenes' with paths ({target}, {folder.File("Scenes.tmp")}, {folder.File("Scenes.backup")})"], log.Errors);
        Assert.Equal("disk full", Assert.Single(log.Exceptions).Message);
        // The flag survives the failure, and that is what makes the second Save write the state
        // without another SetDirty.
        Assert.True(state.IsDirty(0));
        fail = false;
        Save(storage, snapshot);
        Assert.Equal("{\"owned\":[\"A\"]}", files.Text(target));
        Assert.False(state.IsDirty(0));
    }

    [Fact]
    public void TargetVanishingBeforeTheReplacementStillLeavesTheNewContentAndStaysDirty()
    {
        var files = new MemoryFileSystem();
        var target = folder.File("Scenes.save");
        files.Put(target, "{\"owned\":[\"old\"]}");
        // Deletes the target just before it is to be replaced, so the replacement finds no file
        // there. The new content must still arrive under the target name, with no log line, and
        // the state stays dirty so that a later save writes it again.
        files.BeforeOperation = (operation, path) => { if (operation == "replace") files.Delete(path); };
        var (snapshot, state) = Scenes("new");
        state.SetDirty();
        using var log = new CapturingLogSink();
        Save(Storage(files), snapshot);
        Assert.Equal("{\"owned\":[\"new\"]}", files.Text(target));
        Assert.True(state.IsDirty(0));
        Assert.Empty(log.Messages);
    }

    [Fact]
    public async Task AChangeMadeWhileTheWriteIsInFlightStaysDirty()
    {
        // The write waits for this gate, which holds the save open while the test changes the
        // state.
        var files = new MemoryFileSystem { WriteGate = new TaskCompletionSource() };
        var storage = Storage(files);
        var (snapshot, state) = Scenes("A");
        state.SetDirty();
        var save = storage.SaveAsync(snapshot, CancellationToken.None);
        Assert.False(save.IsCompleted);
        state.owned!.Add("B");
        // The text being written was taken before B was added, so the file gets A alone. This
        // second SetDirty must not be wiped when the save finishes, or B would never reach the
        // disk.
        state.SetDirty();
        files.WriteGate.SetResult();
        await save;
        Assert.Equal("{\"owned\":[\"A\"]}", files.Text(folder.File("Scenes.save")));
        Assert.True(state.IsDirty(0));

        files.WriteGate = null;
        await storage.SaveAsync(snapshot, CancellationToken.None);
        Assert.Equal("{\"owned\":[\"A\",\"B\"]}", files.Text(folder.File("Scenes.save")));
        Assert.False(state.IsDirty(0));
    }

    [Fact]
    public void SavedFilesLoadBackAsTheSameStates()
    {
        var progress = new ProgressState { Stats = new() { ["Coins"] = 5 }, level = 2, CompletedScenarios = ["Intro"] };
        var scene = new SceneState { value = 9 };
        var snapshot = new Snapshot([new(StateName.Parse("Progress"), progress), new(StateName.Parse("Scene-Zone-2"), scene)]);
        progress.SetDirty();
        scene.SetDirty();
        Save(Storage(), snapshot);
        // Reads through a new storage over the same folder, so the values can only have come from
        // the files.
        var loaded = StorageLocalLoadTests.LoadWith(Storage());
        var read = (ProgressState)loaded.States[StateName.Parse("Progress")];
        Assert.Equal(5, read.Stats!["Coins"]);
        Assert.Equal(2, read.level);
        Assert.Equal(["Intro"], read.CompletedScenarios!);
        Assert.Equal(9, ((SceneState)loaded.States[StateName.Parse("Scene-Zone-2")]).value);
        // Loading must not count as a change, or every start would write all states back.
        Assert.False(read.IsDirty(0));
        Assert.True(File.Exists(folder.File("Scene-Zone-2.save")));
        // GetString keeps a byte order mark as a character, so a first character of { shows that
        // there is none.
        Assert.Equal("{", Encoding.UTF8.GetString(File.ReadAllBytes(folder.File("Progress.save")))[..1]);
    }

    [Fact]
    public void AStateNameThatIsNoFileNameIsLoggedAndNeverWrittenOutsideTheFolder()
    {
        var state = new SceneState();
        // The name is built from its two parts, and the storage refuses the joined text before
        // writing. The refusal is logged like any failed save and leaves the state dirty.
        var snapshot = new Snapshot([new(new StateName("Scene", "../escape"), state)]);
        state.SetDirty();
        using var log = new CapturingLogSink();
        Save(Storage(), snapshot);
        Assert.Single(log.Errors);
        Assert.Equal("The state name 'Scene-../escape' cannot be a file name.", Assert.Single(log.Exceptions).Message);
        Assert.True(state.IsDirty(0));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(folder.Path)!, "escape*"));
    }

    /// <summary>
    /// Puts a symbolic link in the place of each of the three files in turn. The save has to
    /// replace the link itself and not write through it into the file it points to.
    /// </summary>
    [LinuxTheory]
    [InlineData("Scenes.tmp")]
    [InlineData("Scenes.save")]
    [InlineData("Scenes.backup")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void LinksPlantedInTheFolderNeverReceiveASave(string planted)
    {
        var outside = new TemporaryFolder();
        try
        {
            var victim = outside.File("victim.txt");
            File.WriteAllText(victim, "precious");
            // Gives the save an earlier file to turn into a backup. When the link is to stand at
            // Scenes.save this is skipped, because a link cannot be created where a file already
            // exists.
            if (planted != "Scenes.save") File.WriteAllText(folder.File("Scenes.save"), "{\"owned\":[]}");
            File.CreateSymbolicLink(folder.File(planted), victim);
            var (snapshot, state) = Scenes("A");

            // Two saves are needed: after the first, the backup holds whatever stood at .save
            // before; after the second, both .save and .backup hold content written here.
            for (var i = 0; i < 2; i++)
            {
                state.SetDirty();
                Save(Storage(), snapshot);
            }

            Assert.Equal("precious", File.ReadAllText(victim));
            Assert.Equal("{\"owned\":[\"A\"]}", File.ReadAllText(folder.File("Scenes.save")));
            Assert.Equal("{\"owned\":[\"A\"]}", File.ReadAllText(folder.File("Scenes.backup")));
            Assert.False(state.IsDirty(0));
            foreach (var name in new[] { "Scenes.save", "Scenes.backup" })
            {
                // LinkTarget is null for a regular file, so the link is gone and not merely
                // unused. The mode below lets the owner alone read and write.
                Assert.Null(new FileInfo(folder.File(name)).LinkTarget);
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(folder.File(name)));
            }
        }
        finally { outside.Dispose(); }
    }
}
