using System.Runtime.InteropServices;

namespace Tests.Shared;

/// <summary>
/// Files that are not plain files, planted in a test folder the way a prankster or a broken tool would: FIFOs,
/// symbolic links to devices or to files outside the folder, and an endless stream that lies about its length.
/// </summary>
public static class SpecialFiles
{
    /// <summary>Why a test needs Linux (FIFOs and the game's no-follow opening are Linux features here).</summary>
    public const string NeedsLinux = "FIFOs and devices are planted on Linux only";

    /// <summary>Makes a FIFO at <paramref name="path"/>; opening it for reading blocks until a writer comes.</summary>
    public static void MakeFifo(string path)
    {
        if (MakeFifo(path, 0x180) != 0) throw new IOException($"mkfifo {path} failed ({Marshal.GetLastPInvokeErrorMessage()})");
    }

    /// <summary>
    /// Runs <paramref name="action"/> on another thread and waits for it; when it has not ended after
    /// <paramref name="seconds"/> (it hangs on the FIFO at <paramref name="fifo"/>), a writer opens the FIFO to let it
    /// go, and the test fails.
    /// </summary>
    public static T WithoutHanging<T>(string fifo, Func<T> action, int seconds = 20)
    {
        var run = Task.Factory.StartNew(action, TaskCreationOptions.LongRunning);
        if (run.Wait(TimeSpan.FromSeconds(seconds))) return run.Result;
        using (new FileStream(fifo, FileMode.Open, FileAccess.Write)) { }
        run.Wait();
        throw new Xunit.Sdk.XunitException($"Opening the FIFO {fifo} blocked.");
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// Zero bytes without end, seekable and claiming a length of 0, as /dev/zero does; it refuses to be read past
    /// <paramref name="limit"/> bytes so that a test of a reader that never stops fails instead of running for ever.
    /// </summary>
    public sealed class EndlessStream(long limit) : Stream
    {
        public long BytesRead { get; private set; }
        public override bool CanRead => true;
        public override bool CanSeek => true;
        public override bool CanWrite => false;
        public override long Length => 0;
        public override long Position { get => 0; set { } }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => 0;
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            if (BytesRead >= limit) throw new InvalidOperationException($"The reader went on past {limit} bytes of an endless stream.");
            buffer.Clear();
            BytesRead += buffer.Length;
            return buffer.Length;
        }
    }
}
