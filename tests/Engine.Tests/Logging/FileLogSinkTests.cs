/*
 * Checks the log file sink: its line format, keeping the previous run, refusing to follow a
 * symbolic link, and carrying on when the disk is full. Tests write either to LogPath in a
 * temporary folder or to FullDiskStream, which starts failing after a set number of bytes. What
 * the sink cannot put into its own file is read from a CapturingLogSink registered beside it.
 */
using System.Text.RegularExpressions;
using Engine.Logging;
using Tests.Shared;

namespace Engine.Tests.Logging;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("log-sink-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string LogPath => Path.Combine(folder, "heapsweep.log");

    [Fact]
    public void A_full_disk_is_said_once_on_the_other_sinks_and_never_stops_the_game()
    {
        using var capture = new CapturingLogSink();
        var sink = new FileLogSink(new FullDiskStream(acceptedBytes: 100), LogPath);
        Log.AddSink(sink);
        try
        {
            // The message alone is 35 characters, so twenty lines pass the 100 bytes several times
            // over and give the sink many chances to repeat its warning.
            for (var i = 0; i < 20; i++) Log.Info($"line {i} of a run that fills the disk");
        }
        finally
        {
            // Log is static, so the sink is removed even if logging throws; otherwise later tests
            // would write to it.
            Log.RemoveSink(sink);
        }
        // Disposing may flush to the full stream, which throws, so the exception is recorded to
        // show that the sink lets none out.
        var ex = Record.Exception(sink.Dispose);

        Assert.Null(ex);
        var warning = Assert.Single(capture.Warnings);
        Assert.Equal($"The log file {LogPath} cannot be written (No space left on device); the rest of this run is not logged there.", warning);
    }

    [Fact]
    public void Lines_carry_the_date_and_the_previous_run_is_kept()
    {
        File.WriteAllText(LogPath, "the previous run\n");
        // The sink is disposed before the file is read, so the line is complete on disk.
        using (var sink = new FileLogSink(LogPath)) sink.Write(new LogEntry(LogLevel.Warning, "hello", null, null));

        var line = File.ReadAllText(LogPath).TrimEnd();
        Assert.Matches(new Regex(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} \[WARN\] hello$"), line);
        // The earlier content moves to the same name with ".1" added, and the new file starts
        // without it.
        Assert.Equal("the previous run\n", File.ReadAllText(LogPath + ".1"));
        // Unix file modes are not available on Windows, where this call would throw. Elsewhere
        // just the owner may read and write the log.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(LogPath));
    }

    [LinuxFact]
    public void A_log_planted_as_a_link_is_removed_and_its_target_never_truncated()
    {
        var victim = Path.Combine(folder, "victim.txt");
        // The content is the evidence: opening the log through the link for writing would have
        // truncated or changed it.
        File.WriteAllText(victim, "precious");
        File.CreateSymbolicLink(LogPath, victim);

        using (var sink = new FileLogSink(LogPath)) sink.Write(new LogEntry(LogLevel.Info, "started", null, null));

        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Null(new FileInfo(LogPath).LinkTarget);
        // The sink's own warning about the link comes first, ahead of the entry written by the
        // test.
        var lines = File.ReadAllLines(LogPath);
        Assert.EndsWith($"[WARN] The log file {LogPath} was a symbolic link to '{victim}'; the link was removed, not followed.", lines[0]);
        Assert.EndsWith("[INFO] started", lines[1]);
    }

    /// <summary>A file on a disk with room for a few bytes: then every write and flush fails as a full disk does.</summary>
    private sealed class FullDiskStream(int acceptedBytes) : Stream
    {
        private int written;

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => written;
        public override long Position { get => written; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Flush()
        {
            // Exactly acceptedBytes still fits; the limit is passed from the next byte on.
            if (written > acceptedBytes) throw new IOException("No space left on device");
        }

        public override void Write(byte[] buffer, int offset, int count)
        {
            // Counts before checking, so a write that goes over stays counted. With a limit of 100
            // and two writes of 60, the second brings the count to 120 and throws, and so does
            // each write or flush after it.
            written += count;
            if (written > acceptedBytes) throw new IOException("No space left on device");
        }
    }
}
