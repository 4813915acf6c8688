using Core.Persistence;

namespace Core.Tests.Persistence;

/// <summary>
/// The device's files, with a simulated crash at a chosen step: the step fails (a write is torn half way) and every
/// later operation fails too, as if the process had died. The replacement is done as the two renames it is made of,
/// so a crash can fall between them.
/// </summary>
public sealed class CrashingFileSystem(int crashAtStep) : IStorageFileSystem
{
    private readonly PhysicalStorageFileSystem disk = PhysicalStorageFileSystem.Instance;
    private int steps;

    public bool Crashed { get; private set; }

    public int Steps => steps;

    /// <summary>Counts a step; throws when it is the crash step or the process is already dead.</summary>
    private void Step(Action? beforeCrash = null)
    {
        if (Crashed) throw new CrashException();
        if (++steps != crashAtStep) return;
        beforeCrash?.Invoke();
        Crashed = true;
        throw new CrashException();
    }

    public IReadOnlyList<string> GetFiles(string folder) { Step(); return disk.GetFiles(folder); }

    public bool Exists(string path) { Step(); return disk.Exists(path); }

    public Stream OpenRead(string path) { Step(); return disk.OpenRead(path); }

    public Stream OpenWrite(string path) { Step(); return new CrashingStream(this, disk.OpenWrite(path)); }

    public void Replace(string source, string destination, string backup)
    {
        Step();
        if (!File.Exists(destination)) throw new FileNotFoundException("missing", destination);
        File.Move(destination, backup, overwrite: true);
        Step();
        File.Move(source, destination);
        Step();
    }

    public void Move(string source, string destination)
    {
        Step();
        disk.Move(source, destination);
        Step();
    }

    public sealed class CrashException() : IOException("simulated crash");

    private sealed class CrashingStream(CrashingFileSystem owner, Stream inner) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => inner.CanSeek;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => inner.Position = value; }
        public override void Flush() { owner.Step(); inner.Flush(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
        public override void SetLength(long value) { owner.Step(); inner.SetLength(value); }

        public override void Write(byte[] buffer, int offset, int count)
        {
            // a torn write: half of the bytes reach the disk before the crash
            owner.Step(() => { inner.Write(buffer, offset, count / 2); inner.Flush(); });
            inner.Write(buffer, offset, count);
        }

        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            Write(buffer.ToArray(), 0, buffer.Length);
            return ValueTask.CompletedTask;
        }

        public override Task FlushAsync(CancellationToken cancellationToken) { Flush(); return Task.CompletedTask; }

        public override ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
