namespace Engine.Logging;

/// <summary>A destination of log entries.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
