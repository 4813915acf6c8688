using Core.Persistence;
using Engine.Logging;
using Tests.Shared;

namespace Core.Tests.Persistence;

public class StorageLocalLoadTests : IDisposable
{
    private readonly TemporaryFolder folder = new();
    private readonly StorageLocal storage;

    public StorageLocalLoadTests()
    {
        TestStates.Ensure();
        storage = new StorageLocal(new StorageLocalConfig(), null, folder.Path) { Serializer = TestStates.Serializer() };
    }

    public void Dispose() => folder.Dispose();

    private Snapshot Load() => LoadWith(storage);

    internal static Snapshot LoadWith(Storage storage) => storage.LoadAsync(CancellationToken.None).AsTask().GetAwaiter().GetResult();

    private static List<string>? Owned(Snapshot snapshot) => ((ScenesState)snapshot.States[StateName.Parse("Scenes")]).owned;

    [Theory]
    [InlineData(null, "[\"B\"]", "B")]
    [InlineData("[\"A\"]", "[\"B\"]", "A")]
    [InlineData("[\"A\"]", null, "A")]
    public void TargetWinsOverItsBackupWhichIsUsedOnlyWhenTheTargetIsMissing(string? target, string? backup, string expected)
    {
        if (target != null) File.WriteAllText(folder.File("Scenes.save"), "{\"owned\":" + target + "}");
        if (backup != null) File.WriteAllText(folder.File("Scenes.backup"), "{\"owned\":" + backup + "}");
        File.WriteAllText(folder.File("Scenes.tmp"), "{\"owned\":[\"T\"]}");
        using var log = new CapturingLogSink();
        var snapshot = Load();
        Assert.Equal([expected], Owned(snapshot)!);
        Assert.Single(snapshot.States);
        Assert.Empty(log.Messages);
    }

    [Fact]
    public void FilesOfOtherKindsAndUnknownStatesAreSkippedSilently()
    {
        File.WriteAllText(folder.File("Other.save"), "{}");
        File.WriteAllText(folder.File("notes.txt"), "hello");
        File.WriteAllText(folder.File("Scene-Zone-1.save"), "{\"value\":4}");
        using var log = new CapturingLogSink();
        var snapshot = Load();
        var scene = (SceneState)Assert.Single(snapshot.States).Value;
        Assert.Equal(4, scene.value);
        Assert.Equal("Zone-1", snapshot.States.Keys.Single().InstanceName);
        Assert.Empty(log.Messages);
    }

    [Fact]
    public void UnreadableTargetWithoutBackupIsLoggedAndLeavesConstructorValues()
    {
        File.WriteAllText(folder.File("Progress.save"), "not json");
        using var log = new CapturingLogSink();
        var snapshot = Load();
        var state = (ProgressState)snapshot.States[StateName.Parse("Progress")];
        Assert.Equal(3, state.level);
        Assert.Equal(1, state.InitCalls);
        Assert.Equal(["While loading '" + folder.File("Progress.save") + "'"], log.Messages);
        Assert.IsAssignableFrom<System.Text.Json.JsonException>(Assert.Single(log.Exceptions));
    }

    [Fact]
    public void UnreadableTargetFallsBackToItsBackup()
    {
        File.WriteAllText(folder.File("Progress.save"), "{\"level\":");
        File.WriteAllText(folder.File("Progress.backup"), "{\"level\":8}");
        using var log = new CapturingLogSink();
        var snapshot = Load();
        Assert.Equal(8, ((ProgressState)snapshot.States[StateName.Parse("Progress")]).level);
        Assert.Equal([
            "While loading '" + folder.File("Progress.save") + "'",
            "Save file of 'Progress' could not be read; its backup " + folder.File("Progress.backup") + " was loaded instead",
        ], log.Messages);
    }

    [Fact]
    public void MissingFolderIsCreatedAndGivesAnEmptySnapshot()
    {
        var missing = Path.Combine(folder.Path, "fresh-install");
        var fresh = new StorageLocal(new StorageLocalConfig(), null, missing) { Serializer = TestStates.Serializer() };
        var snapshot = LoadWith(fresh);
        Assert.Empty(snapshot.States);
        Assert.True(Directory.Exists(missing));
    }

    [Fact]
    public void HugeFileIsRefusedAndTheLoadGoesOn()
    {
        using (var file = File.Create(folder.File("Progress.save"))) file.SetLength(StorageLocal.MaxFileBytes + 1);
        File.WriteAllText(folder.File("Scenes.save"), "{\"owned\":[\"A\"]}");
        using var log = new CapturingLogSink();
        var snapshot = Load();
        Assert.Equal(3, ((ProgressState)snapshot.States[StateName.Parse("Progress")]).level);
        Assert.Equal(["A"], Owned(snapshot)!);
        Assert.Contains("has more than 16777216 bytes", Assert.IsAssignableFrom<IOException>(Assert.Single(log.Exceptions)).Message);
    }

    [LinuxTheory]
    [InlineData("fifo", "is a FIFO, not a regular file")]
    [InlineData("zero", "is a character device, not a regular file")]
    public void SaveFilesThatAreNoRegularFilesAreRefusedWithoutBlockingAndTheLoadGoesOn(string kind, string reason)
    {
        var path = folder.File("Progress.save");
        if (kind == "fifo") SpecialFiles.MakeFifo(path);
        else File.CreateSymbolicLink(path, "/dev/zero");
        File.WriteAllText(folder.File("Scenes.save"), "{\"owned\":[\"A\"]}");
        using var log = new CapturingLogSink();

        var snapshot = SpecialFiles.WithoutHanging(path, Load);

        Assert.Equal(["A"], Owned(snapshot)!);
        Assert.Equal(3, ((ProgressState)snapshot.States[StateName.Parse("Progress")]).level);
        Assert.Contains(reason, Assert.Single(log.Exceptions).Message);
    }

    [Fact]
    public void AStreamThatHidesItsLengthIsReadOnlyUpToTheCap()
    {
        var files = new EndlessFileSystem("/saves/Progress.save");
        files.Memory.Put("/saves/Scenes.save", "{\"owned\":[\"A\"]}");
        var endless = new StorageLocal(new StorageLocalConfig(), files, "/saves") { Serializer = TestStates.Serializer() };
        using var log = new CapturingLogSink();

        var snapshot = LoadWith(endless);

        Assert.Equal(["A"], Owned(snapshot)!);
        Assert.Equal("'/saves/Progress.save' has more than 16777216 bytes, more than such a file may have; it is not read.", Assert.Single(log.Exceptions).Message);
        Assert.Equal(StorageLocal.MaxFileBytes + 1, files.Stream!.BytesRead);
    }

    /// <summary>Save files in memory, one of which reads as /dev/zero does: zeros without end and a length of 0.</summary>
    private sealed class EndlessFileSystem(string endlessPath) : IStorageFileSystem
    {
        public MemoryFileSystem Memory { get; } = new();

        public SpecialFiles.EndlessStream? Stream { get; private set; }

        public IReadOnlyList<string> GetFiles(string folder) => [.. Memory.GetFiles(folder), endlessPath];
        public bool Exists(string path) => path == endlessPath || Memory.Exists(path);
        public Stream OpenRead(string path) => path == endlessPath ? Stream = new SpecialFiles.EndlessStream(4 * StorageLocal.MaxFileBytes) : Memory.OpenRead(path);
        public Stream OpenWrite(string path) => Memory.OpenWrite(path);
        public void Replace(string source, string destination, string backup) => Memory.Replace(source, destination, backup);
        public void Move(string source, string destination) => Memory.Move(source, destination);
    }
}
