using System.Globalization;

namespace Engine.Logging;

/// <summary>
/// The logging facade every layer writes to. Messages are formatted only when at least one sink listens
/// and the level is enabled, so logging in hot paths costs nothing while nobody reads it.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] sinks = [];

    /// <summary>Entries below this level are dropped before formatting.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static bool IsEnabled(LogLevel level) => level >= MinimumLevel && Volatile.Read(ref sinks).Length > 0;

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) sinks = Array.FindAll(sinks, s => !ReferenceEquals(s, sink));
    }

    /// <summary>Removes every sink (used by hosts that reconfigure logging).</summary>
    public static void ClearSinks()
    {
        lock (Gate) sinks = [];
    }

    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, null, context);
    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, null, context);
    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, null, context);

    /// <summary>
    /// Writes one line at <paramref name="level"/> whose <paramref name="details"/> (an exception with its stack) go
    /// only where details are kept: the console shows the line, the log file the line and its details.
    /// </summary>
    public static void Write(LogLevel level, string message, Exception? details) => Write(level, message, details, null);

    /// <summary>Writes an exception with its stack, optionally preceded by a message line.</summary>
    public static void Exception(Exception exception, string? message = null, object? context = null) =>
        Write(LogLevel.Exception, message ?? string.Empty, exception, context);

    public static void InfoFormat<T0>(string format, T0 arg0) { if (IsEnabled(LogLevel.Info)) Write(LogLevel.Info, Format(format, arg0), null, null); }
    public static void InfoFormat<T0, T1>(string format, T0 arg0, T1 arg1) { if (IsEnabled(LogLevel.Info)) Write(LogLevel.Info, Format(format, arg0, arg1), null, null); }
    public static void InfoFormat(string format, params object?[] args) { if (IsEnabled(LogLevel.Info)) Write(LogLevel.Info, string.Format(CultureInfo.InvariantCulture, format, args), null, null); }

    public static void WarningFormat<T0>(string format, T0 arg0) { if (IsEnabled(LogLevel.Warning)) Write(LogLevel.Warning, Format(format, arg0), null, null); }
    public static void WarningFormat<T0, T1>(string format, T0 arg0, T1 arg1) { if (IsEnabled(LogLevel.Warning)) Write(LogLevel.Warning, Format(format, arg0, arg1), null, null); }
    public static void WarningFormat(string format, params object?[] args) { if (IsEnabled(LogLevel.Warning)) Write(LogLevel.Warning, string.Format(CultureInfo.InvariantCulture, format, args), null, null); }

    public static void ErrorFormat<T0>(string format, T0 arg0) { if (IsEnabled(LogLevel.Error)) Write(LogLevel.Error, Format(format, arg0), null, null); }
    public static void ErrorFormat<T0, T1>(string format, T0 arg0, T1 arg1) { if (IsEnabled(LogLevel.Error)) Write(LogLevel.Error, Format(format, arg0, arg1), null, null); }
    public static void ErrorFormat<T0, T1, T2>(string format, T0 arg0, T1 arg1, T2 arg2) { if (IsEnabled(LogLevel.Error)) Write(LogLevel.Error, string.Format(CultureInfo.InvariantCulture, format, arg0, arg1, arg2), null, null); }
    public static void ErrorFormat(string format, params object?[] args) { if (IsEnabled(LogLevel.Error)) Write(LogLevel.Error, string.Format(CultureInfo.InvariantCulture, format, args), null, null); }

    private static string Format<T0>(string format, T0 arg0) => string.Format(CultureInfo.InvariantCulture, format, arg0);
    private static string Format<T0, T1>(string format, T0 arg0, T1 arg1) => string.Format(CultureInfo.InvariantCulture, format, arg0, arg1);

    private static void Write(LogLevel level, string message, Exception? exception, object? context)
    {
        if (level < MinimumLevel) return;
        var current = Volatile.Read(ref sinks);
        if (current.Length == 0) return;
        var entry = new LogEntry(level, message, exception, context);
        foreach (var sink in current)
        {
            try { sink.Write(entry); }
            catch { /* a failing sink must never break the caller */ }
        }
    }
}
