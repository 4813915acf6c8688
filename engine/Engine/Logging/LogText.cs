using System.Globalization;

namespace Engine.Logging;

/// <summary>How a log entry is written as one text line by the console and file sinks.</summary>
internal static class LogText
{
    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARN",
        LogLevel.Error => "ERROR",
        _ => "EXCEPTION",
    };

    public static string Line(in LogEntry entry) =>
        string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{Prefix(entry.Level)}] {entry.FullText}");
}
