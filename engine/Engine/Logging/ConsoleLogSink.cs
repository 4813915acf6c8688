namespace Engine.Logging;

/// <summary>Writes entries to standard error (warnings and worse) or standard output.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var writer = entry.Level >= LogLevel.Warning ? Console.Error : Console.Out;
        writer.WriteLine(LogText.Line(entry));
    }
}
