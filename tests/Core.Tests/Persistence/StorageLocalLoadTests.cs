/*
 * Tests what StorageLocal loads from a folder: the choice between save file and backup, the files
 * it skips, and the log lines for those it cannot read. Most tests write files into a temporary
 * folder and load them through the storage built in the constructor; one uses an in-memory file
 * system with an endless stream. A file that is refused must not keep its neighbours from loading,
 * so several tests place an intact Scenes file beside the bad one and check both.
 */
using System.Globalization;
using Core.Persistence;
using Engine.Logging;
using Tests.Shared;

namespace Core.Tests.Persistence;

public class StorageLocalLoadTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case has its own
    /// folder, which Dispose gives back.
    /// </summary>
    private readonly TemporaryFolder folder = new();
    private readonly StorageLocal storage;

    public StorageLocalLoadTests()
    {
        TestStates.Ensure();
        storage = new StorageLocal(new StorageLocalConfig(), null, folder.Path) { Serializer = TestStates.Serializer() };
    }

    public void Dispose() => folder.Dispose();

    private Snapshot Load() => LoadWith(storage);

    /// <summary>
    /// Blocks until the load is done so that synchronous tests can use it. AsTask comes first
    /// because a ValueTask must not be waited on directly while it is pending. StorageLoadFuzzTests
    /// loads through it too.
    /// </summary>
    internal static Snapshot LoadWith(Storage storage) => storage.LoadAsync(CancellationToken.None).AsTask().GetAwaiter().GetResult();

    private static List<string>? Owned(Snapshot snapshot) => ((ScenesState)snapshot.States[StateName.Parse("Scenes")]).owned;

    [Theory]
    [InlineData(null, "[\"B\"]", "B")]
    [InlineData("[\"A\"]", "[\"B\"]", "A")]
    [InlineData("[\"A\"]", null, "A")]
    public void TargetWinsOverItsBackupWhichIsUsedOnlyWhenTheTargetIsMissing(string? target, string? backup, string expected)
    {
        // A null means that the file is not written, which is how the cases make the target or the
        // backup go missing.
        if (target != null) File.WriteAllText(folder.File("Scenes.save"), "{\"owned\":" + target + "}");
        if (backup != null) File.WriteAllText(folder.File("Scenes.backup"), "{\"owned\":" + backup + "}");
        // A temporary file is present in each case with the value T, which must never be what is
        // loaded.
        File.WriteAllText(folder.File("Scenes.tmp"), "{\"owned\":[\"T\"]}");
        using var log = new CapturingLogSink();
        var snapshot = Load();
        Assert.Equal([expected], Owned(snapshot)!);
        Assert.Single(snapshot.States);
        // Falling back to the backup because the target is missing is not worth a message.
        Assert.Empty(log.Messages);
    }

    [Fact]
    public void FilesOfOtherKindsAndUnknownStatesAreSkippedSilently()
    {
        // The ending fits, but no state class answers to 'Other'; the text file has the wrong
        // ending. Only the scene is left.
        File.WriteAllText(folder.File("Other.save"), "{}");
        File.WriteAllText(folder.File("notes.txt"), "hello");
        File.WriteAllText(folder.File("Scene-Zone-1.save"), "{\"value\":4}");
        using var log = new CapturingLogSink();
        var snapshot = Load();
        var scene = (SceneState)Assert.Single(snapshot.States).Value;
        Assert.Equal(4, scene.value);
        // The file name is split at its first hyphen, so the second one stays in the instance
        // name.
        Assert.Equal("Zone-1", snapshot.States.Keys.Single().InstanceName);
        Assert.Empty(log.Messages);
    }

    // {0} the save file, {1} its backup, {2} and {3} the reasons of the first and second unreadable file
    [Theory]
    [InlineData("not json", null, 3,
        "ERROR Save file {0} could not be read ({2}) and there is no backup: 'Progress' starts from its defaults, the progress saved in it is lost.")]
    [InlineData("{\"level\":9,\"ratio\":", null, 3,
        "ERROR Save file {0} could not be read ({2}) and there is no backup: 'Progress' starts from its defaults, the progress saved in it is lost.")]
    [InlineData("{\"level\":", "{\"level\":8}", 8,
        "WARNING Save file {0} could not be read ({2}); its backup {1} was used instead.")]
    [InlineData("{\"level\":9,\"ratio\":", "[", 3,
        "ERROR Save file {0} could not be read ({2}).",
        "ERROR Backup {1} could not be read either ({3}): 'Progress' starts from its defaults, the progress saved in it is lost.")]
    [InlineData(null, "{\"level\":9,\"ratio\":", 3,
        "ERROR Backup {1} could not be read ({2}) and there is no save file: 'Progress' starts from its defaults, the progress saved in it is lost.")]
    public void EachUnreadableFileGivesOneLineSayingWhatWasDoneWithTheDetailsAttached(string? target, string? backup, int level, params string[] lines)
    {
        // A null again leaves the file out. The cases cover a bad save file without a backup, with
        // a good one and with a bad one, and a bad backup alone.
        if (target != null) File.WriteAllText(folder.File("Progress.save"), target);
        if (backup != null) File.WriteAllText(folder.File("Progress.backup"), backup);
        using var log = new CapturingLogSink();
        var snapshot = Load();

        var state = (ProgressState)snapshot.States[StateName.Parse("Progress")];
        // defaults are the constructor's values, never what a failed read had filled in
        Assert.Equal(level, state.level);
        // The state that ends up in the snapshot is initialized once, also when reading took two
        // attempts.
        Assert.Equal(1, state.InitCalls);
        var entries = log.Entries;
        Assert.All(entries, e => Assert.IsAssignableFrom<System.Text.Json.JsonException>(e.Exception));
        // The reason in a log line is the first line of the exception's message without its final
        // full stop. Two empty strings are added so that index 1 exists when only one file failed.
        var reasons = entries.Select(e => e.Exception!.Message.Split('\n')[0].Trim().TrimEnd('.')).Concat(["", ""]).ToArray();
        var expected = lines.Select(line => string.Format(CultureInfo.InvariantCulture, line, folder.File("Progress.save"), folder.File("Progress.backup"), reasons[0], reasons[1]));
        // Compares level, wording and order in one go, so a missing or additional line fails too.
        Assert.Equal(expected, entries.Select(e => $"{(e.Level == LogLevel.Warning ? "WARNING" : e.Level.ToString().ToUpperInvariant())} {e.Message}"));
    }

    [Fact]
    public void MissingFolderIsCreatedAndGivesAnEmptySnapshot()
    {
        // The path is only composed here; the load has to create the folder.
        var missing = Path.Combine(folder.Path, "fresh-install");
        var fresh = new StorageLocal(new StorageLocalConfig(), null, missing) { Serializer = TestStates.Serializer() };
        var snapshot = LoadWith(fresh);
        Assert.Empty(snapshot.States);
        Assert.True(Directory.Exists(missing));
    }

    [Fact]
    public void HugeFileIsRefusedAndTheLoadGoesOn()
    {
        // Sets the length to one byte over the limit without writing any content, which is enough
        // for a refusal by size.
        using (var file = File.Create(folder.File("Progress.save"))) file.SetLength(StorageLocal.MaxFileBytes + 1);
        File.WriteAllText(folder.File("Scenes.save"), "{\"owned\":[\"A\"]}");
        using var log = new CapturingLogSink();
        var snapshot = Load();
        // The refused state is still in the snapshot with its default level of 3.
        Assert.Equal(3, ((ProgressState)snapshot.States[StateName.Parse("Progress")]).level);
        Assert.Equal(["A"], Owned(snapshot)!);
        // 16777216 is 16 * 1024 * 1024, the value of StorageLocal.MaxFileBytes spelled out in the
        // message.
        Assert.Contains("has more than 16777216 bytes", Assert.IsAssignableFrom<IOException>(Assert.Single(log.Exceptions)).Message);
    }

    [LinuxTheory]
    [InlineData("fifo", "is a FIFO, not a regular file")]
    [InlineData("zero", "is a character device, not a regular file")]
    public void SaveFilesThatAreNoRegularFilesAreRefusedWithoutBlockingAndTheLoadGoesOn(string kind, string reason)
    {
        var path = folder.File("Progress.save");
        // Opening a FIFO for reading normally blocks until a writer appears, and /dev/zero never
        // ends, so a loader that simply opened and read such a path would hang.
        if (kind == "fifo") SpecialFiles.MakeFifo(path);
        else File.CreateSymbolicLink(path, "/dev/zero");
        File.WriteAllText(folder.File("Scenes.save"), "{\"owned\":[\"A\"]}");
        using var log = new CapturingLogSink();

        // The load runs under a guard, so that a loader that blocks fails the test instead of
        // stalling the run.
        var snapshot = SpecialFiles.WithoutHanging(path, Load);

        Assert.Equal(["A"], Owned(snapshot)!);
        Assert.Equal(3, ((ProgressState)snapshot.States[StateName.Parse("Progress")]).level);
        Assert.Contains(reason, Assert.Single(log.Exceptions).Message);
    }

    [Fact]
    public void AStreamThatHidesItsLengthIsReadOnlyUpToTheCap()
    {
        // The length gives no warning here, so the limit has to be enforced while reading.
        var files = new EndlessFileSystem("/saves/Progress.save");
        files.Memory.Put("/saves/Scenes.save", "{\"owned\":[\"A\"]}");
        var endless = new StorageLocal(new StorageLocalConfig(), files, "/saves") { Serializer = TestStates.Serializer() };
        using var log = new CapturingLogSink();

        var snapshot = LoadWith(endless);

        Assert.Equal(["A"], Owned(snapshot)!);
        Assert.Equal("'/saves/Progress.save' has more than 16777216 bytes, more than such a file may have; it is not read.", Assert.Single(log.Exceptions).Message);
        // One byte past the limit is enough to know that the file is too big; reading must stop
        // exactly there.
        Assert.Equal(StorageLocal.MaxFileBytes + 1, files.Stream!.BytesRead);
    }

    /// <summary>Save files in memory, one of which reads as /dev/zero does: zeros without end and a length of 0.</summary>
    private sealed class EndlessFileSystem(string endlessPath) : IStorageFileSystem
    {
        public MemoryFileSystem Memory { get; } = new();

        /// <summary>
        /// Stays null until the endless path is opened; the test reads from it how many bytes were
        /// taken.
        /// </summary>
        public SpecialFiles.EndlessStream? Stream { get; private set; }

        /// <summary>
        /// The endless path is added to the listing whatever folder is asked for, since it is not
        /// stored in Memory.
        /// </summary>
        public IReadOnlyList<string> GetFiles(string folder) => [.. Memory.GetFiles(folder), endlessPath];
        public bool Exists(string path) => path == endlessPath || Memory.Exists(path);
        /// <summary>
        /// Opening the endless path also stores the new stream in the property, so a second opening
        /// would replace the one being counted.
        /// </summary>
        public Stream OpenRead(string path) => path == endlessPath ? Stream = new SpecialFiles.EndlessStream(4 * StorageLocal.MaxFileBytes) : Memory.OpenRead(path);
        public Stream OpenWrite(string path) => Memory.OpenWrite(path);
        public void Replace(string source, string destination, string backup) => Memory.Replace(source, destination, backup);
        public void Move(string source, string destination) => Memory.Move(source, destination);
    }
}
