namespace Engine.Logging;

/// <summary>
/// Writes entries to standard error (warnings and worse) or standard output. An exception attached to an info,
/// warning or error line is that line's details and stays out of the terminal (the log file has it); an entry of
/// the exception level is written with its stack.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>Entries below this level are left to the other sinks.</summary>
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        var writer = entry.Level >= LogLevel.Warning ? Console.Error : Console.Out;
        var shown = entry.Level < LogLevel.Exception && entry.Exception != null ? entry with { Exception = null } : entry;
        writer.WriteLine(LogText.Line(shown));
    }
}
