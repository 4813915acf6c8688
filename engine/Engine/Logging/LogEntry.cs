namespace Engine.Logging;

/// <summary>One written log line: its level, the formatted message, the exception (if any) and an optional context object.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception, object? Context)
{
    /// <summary>The message followed by the exception with its stack, as a sink writes it.</summary>
    public string FullText => Exception is null ? Message : Message.Length == 0 ? Exception.ToString() : Message + Environment.NewLine + Exception;
}
