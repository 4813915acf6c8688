/*
 * Compares saving 20 small states through the storage classes with serializing the same objects
 * directly. Setup builds the states once and puts them both in a list and in the snapshot. Each
 * save benchmark marks them dirty through the list and then saves the snapshot, either to a
 * temporary folder or through a file system that keeps no files. The baseline skips storage and
 * writes each state into one reused memory stream.
 */
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Core.Persistence;

namespace Bench.Core;

public sealed class BenchStatsState : State
{
    public Dictionary<string, double>? Stats;
    public List<string>? owned;
    public int level;
}

/// <summary>
/// One save cycle of 20 dirty small states (to the disk, and to memory through the file seam), next to plain
/// serialization of the same objects to memory.
/// </summary>
[MemoryDiagnoser]
public class SaveCycleBenchmarks
{
    private const int States = 20;
    private readonly List<BenchStatsState> states = [];
    private readonly MemoryStream plain = new();
    /// <summary>
    /// The states hold their data in public fields, which System.Text.Json leaves out by default;
    /// without this option the baseline would miss them.
    /// </summary>
    private readonly JsonSerializerOptions plainOptions = new() { IncludeFields = true };
    private Snapshot snapshot = null!;
    private StorageLocal disk = null!;
    private StorageLocal memory = null!;
    private string folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        StatesFactory.Register(typeof(BenchStatsState));
        var pairs = new List<KeyValuePair<StateName, State>>();
        for (var i = 0; i < States; i++)
        {
            var state = new BenchStatsState
            {
                Stats = new() { ["Coins"] = 100 + i, ["Space"] = 3.5, ["Experience"] = 1234.25 },
                owned = ["Scene1", "Scene2"],
                level = i,
            };
            states.Add(state);
            // The pair refers to the same object as the list, so MarkDirty and the baseline work
            // on the very states that are saved.
            pairs.Add(new(new StateName("BenchStats", "S" + i), state));
        }
        snapshot = new Snapshot(pairs);
        // The process id keeps benchmark processes that run at the same time out of each other's
        // folder.
        folder = Path.Combine(Path.GetTempPath(), "heapsweep-bench-" + Environment.ProcessId);
        var serializer = new SerializerJson(new SerializerJsonConfig());
        disk = new StorageLocal(new StorageLocalConfig(), null, folder) { Serializer = serializer };
        // Differs from the disk storage only in the file system passed in, so the gap between the
        // two save benchmarks is the cost of real files.
        memory = new StorageLocal(new StorageLocalConfig(), new NullFileSystem(), folder) { Serializer = serializer };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The folder is created only by the disk benchmark. Deleting a missing one throws
        // DirectoryNotFoundException, which is an IOException and so is ignored here.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    private void MarkDirty()
    {
        for (var i = 0; i < states.Count; i++) states[i].SetDirty();
    }

    [Benchmark]
    public async Task SaveCycleToDisk()
    {
        // Part of the measured time, but it changes nothing once the folder exists.
        Directory.CreateDirectory(folder);
        MarkDirty();
        await disk.SaveAsync(snapshot, CancellationToken.None);
    }

    [Benchmark]
    public async Task SaveCycleToMemory()
    {
        MarkDirty();
        await memory.SaveAsync(snapshot, CancellationToken.None);
    }

    [Benchmark(Baseline = true)]
    public long PlainJsonSerializerToMemory()
    {
        for (var i = 0; i < states.Count; i++)
        {
            // Empties the stream but keeps its buffer, so later rounds need not grow it. The
            // returned length is therefore that of the last state alone, not of all 20.
            plain.SetLength(0);
            JsonSerializer.Serialize(plain, states[i], plainOptions);
        }
        return plain.Length;
    }

    /// <summary>Files that go nowhere: measures the storage and serializer without the disk.</summary>
    private sealed class NullFileSystem : IStorageFileSystem
    {
        private readonly MemoryStream sink = new();
        /// <summary>
        /// Turns true at the first Move and stays so, for whatever path is asked about.
        /// </summary>
        private bool exists;

        public IReadOnlyList<string> GetFiles(string folder) => [];
        public bool Exists(string path) => exists;
        public Stream OpenRead(string path) => throw new FileNotFoundException(path);
        /// <summary>
        /// Each caller gets its own wrapper, and disposing that leaves the shared memory stream
        /// open for the next write.
        /// </summary>
        public Stream OpenWrite(string path) => new Sink(sink);
        public void Replace(string source, string destination, string backup) { }
        public void Move(string source, string destination) => exists = true;

        private sealed class Sink(MemoryStream inner) : Stream
        {
            public override bool CanRead => false;
            public override bool CanSeek => true;
            public override bool CanWrite => true;
            public override long Length => inner.Length;
            public override long Position { get => inner.Position; set => inner.Position = value; }
            public override void Flush() { }
            public override Task FlushAsync(CancellationToken cancellationToken) => Task.CompletedTask;
            public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
            public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
            public override void SetLength(long value) => inner.SetLength(value);
            public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);
            /// <summary>
            /// Copies at once and returns a completed task, so an awaiting caller goes on without
            /// suspending; the cancellation token is not looked at.
            /// </summary>
            public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
            {
                inner.Write(buffer.Span);
                return ValueTask.CompletedTask;
            }
        }
    }
}
