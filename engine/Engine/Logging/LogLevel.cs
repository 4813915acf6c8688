namespace Engine.Logging;

/// <summary>Severity of a log entry, from the least to the most severe.</summary>
public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
    Exception = 3,
}
