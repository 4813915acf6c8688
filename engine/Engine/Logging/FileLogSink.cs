namespace Engine.Logging;

/// <summary>Appends entries to a log file (the data folder's log); the previous run's log is kept as a ".1" copy.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object gate = new();
    private readonly StreamWriter writer;

    public FileLogSink(string path)
    {
        Path = path;
        var folder = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        if (File.Exists(path)) File.Copy(path, path + ".1", overwrite: true);
        writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(in LogEntry entry)
    {
        lock (gate) writer.WriteLine(LogText.Line(entry));
    }

    public void Dispose()
    {
        lock (gate) writer.Dispose();
    }
}
