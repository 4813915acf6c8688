/*
 * Runs StorageLocal.RunAsync against a MemoryFileSystem and moves time on by stepping a TestHost
 * frame by frame. The run loads its snapshot first, then looks for dirty states at frame ends, at
 * once or after the configured interval, until it is cancelled. A test changes a state taken from
 * the snapshot, steps the host and counts writes, attempts or log lines. TestHost has to exist
 * before RunAsync is called, since its steps drive the run.
 */
using Core.Persistence;
using Engine.Loop;

namespace Core.Tests.Persistence;

public class StorageRunTests
{
    private const string Folder = "/saves";

    public StorageRunTests() => TestStates.Ensure();

    private static StorageLocal Storage(MemoryFileSystem files, ushort intervalMilliseconds) =>
        new(new StorageLocalConfig { saveIntervalMilliseconds = intervalMilliseconds }, files, Folder) { Serializer = TestStates.Serializer() };

    [Fact]
    public void WithoutIntervalASaveStartsAtTheFirstFrameEndAfterAChange()
    {
        using var host = new TestHost(0.1f);
        var files = new MemoryFileSystem();
        files.Put(Folder + "/Scene-A.save", "{\"value\":1}");
        var storage = Storage(files, 0);
        using var cancellation = new CancellationTokenSource();
        var run = storage.RunAsync(cancellation.Token);
        // The snapshot is already there when RunAsync returns, before any frame has been stepped.
        var state = (SceneState)storage.Snapshot.Value!.States[StateName.Parse("Scene-A")];
        Assert.Equal(1, state.value);
        host.Step(3);
        // A state that was loaded and not changed causes no write.
        Assert.Equal(0, files.Writes);

        state.value = 2;
        state.SetDirty();
        host.Step();
        Assert.Equal("{\"value\":2}", files.Text(Folder + "/Scene-A.save"));
        Assert.Equal("{\"value\":1}", files.Text(Folder + "/Scene-A.backup"));
        host.Step(3);
        // Three more frames add no write, because the save cleared the dirty flag.
        Assert.Equal(1, files.Writes);

        cancellation.Cancel();
        host.Step();
        // Cancelling is the normal way to end the run, so after one more frame the task counts as
        // completed and not as cancelled or faulted.
        Assert.True(run.IsCompletedSuccessfully);
    }

    [Fact]
    public void TheIntervalRunsInUnscaledTime()
    {
        using var host = new TestHost(0.1f);
        // Frames last 0.1 s, so 1000 ms are 10 unscaled frames; in scaled time they would be 100.
        // Nothing is written after 9 frames (0.9 s), and the write has happened after 11 (1.1 s).
        host.Time.TimeScale = 0.1f;
        var files = new MemoryFileSystem();
        var storage = Storage(files, 1000);
        _ = storage.RunAsync(CancellationToken.None);
        // No file exists for B, yet the snapshot hands out a state that can be marked dirty and
        // saved.
        var state = storage.Snapshot.Value!.Get<SceneState>("B")!;
        state.SetDirty();
        host.Step(9);
        Assert.Equal(0, files.Writes);
        host.Step(2);
        Assert.Equal(1, files.Writes);
        Assert.False(state.IsDirty(0));
    }

    [Fact]
    public void AFailingSaveIsRetriedOncePerFrameLoggedOnceAndItsRecoverySaid()
    {
        using var host = new TestHost();
        var files = new MemoryFileSystem();
        var attempts = 0;
        var failing = true;
        files.BeforeOperation = (operation, _) => { if (failing && operation == "open") { attempts++; throw new IOException("read-only"); } };
        var storage = Storage(files, 0);
        _ = storage.RunAsync(CancellationToken.None);
        using var log = new Engine.Logging.CapturingLogSink();
        storage.Snapshot.Value!.Get<SceneState>("C")!.SetDirty();
        host.Step(5);
        // The state stays dirty, so each of the five frames tries again, while the error and its
        // exception are logged for the first failure alone.
        Assert.Equal(5, attempts);
        Assert.Equal(["While saving 'Scene-C' with paths (/saves/Scene-C.save, /saves/Scene-C.tmp, /saves/Scene-C.backup)"], log.Errors);
        Assert.Equal("read-only", Assert.Single(log.Exceptions).Message);

        failing = false;
        host.Step(2);
        // The recovery line carries the number of failures and appears once, although two frames
        // were stepped.
        Assert.Equal(["Saving 'Scene-C' works again after 5 failed attempts"], log.MessagesAt(Engine.Logging.LogLevel.Info));
        Assert.True(files.Files.ContainsKey("/saves/Scene-C.save"));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void AFolderThatCannotBeListedEndsTheRunWithoutASnapshot()
    {
        using var host = new TestHost();
        // Listing the folder fails while the run is still loading, so the task is faulted as soon
        // as RunAsync returns, no snapshot is published and one line reports the stop.
        var files = new MemoryFileSystem { BeforeOperation = (operation, _) => { if (operation == "list") throw new UnauthorizedAccessException("denied"); } };
        using var log = new Engine.Logging.CapturingLogSink();
        var storage = Storage(files, 0);
        var run = storage.RunAsync(CancellationToken.None);
        Assert.True(run.IsFaulted);
        Assert.Null(storage.Snapshot.Value);
        Assert.Equal(["Storage 0 (StorageLocal) stopped"], log.Messages);
    }
}
