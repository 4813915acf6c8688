using Engine.Device;
using Engine.Storage;

namespace Engine.Logging;

/// <summary>
/// Appends entries to a log file (the data folder's log), created readable by the user only; the previous run's log
/// is kept as a ".1" copy. A symbolic link planted at the log's path is removed, never followed. A log file that
/// cannot be written (a full disk) is said once on the other sinks and then left alone: it never stops the game.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object gate = new();
    private readonly StreamWriter writer;
    private bool stopped;

    public FileLogSink(string path)
    {
        Path = path;
        var folder = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) DataFolders.CreateUserOnlyDirectory(folder);
        string? removedLink = null;
        if (DataFile.IsLink(path))
        {
            removedLink = new FileInfo(path).LinkTarget;
            File.Delete(path);
        }
        else if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
        writer = new StreamWriter(DataFile.CreateNew(path, FileShare.Read)) { AutoFlush = true };
        if (removedLink != null)
            Write(new LogEntry(LogLevel.Warning, $"The log file {path} was a symbolic link to '{removedLink}'; the link was removed, not followed.", null, null));
    }

    /// <summary>A sink on an open stream (tests inject a failing one).</summary>
    internal FileLogSink(Stream stream, string path)
    {
        Path = path;
        writer = new StreamWriter(stream) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(in LogEntry entry)
    {
        string? failure;
        lock (gate)
        {
            if (stopped) return;
            try
            {
                writer.WriteLine(LogText.Line(entry));
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                stopped = true;
                failure = e.Message;
            }
        }
        // outside the lock; this sink no longer takes entries, the others (the console) get the warning
        Log.Warning($"The log file {Path} cannot be written ({failure}); the rest of this run is not logged there.");
    }

    public void Dispose()
    {
        lock (gate)
        {
            stopped = true;
            try { writer.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                // what was still buffered is lost with the full disk; the run ends normally all the same
            }
        }
    }
}
