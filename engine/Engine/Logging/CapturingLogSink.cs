namespace Engine.Logging;

/// <summary>Keeps every entry in memory so tests can assert on exact messages. Dispose to detach it.</summary>
public sealed class CapturingLogSink : ILogSink, IDisposable
{
    private readonly object gate = new();
    private readonly List<LogEntry> entries = [];

    /// <summary>Creates the sink and attaches it to <see cref="Log"/>.</summary>
    public CapturingLogSink() => Log.AddSink(this);

    public IReadOnlyList<LogEntry> Entries { get { lock (gate) return entries.ToArray(); } }

    public IReadOnlyList<string> Messages { get { lock (gate) return entries.ConvertAll(e => e.Message); } }

    public IReadOnlyList<string> MessagesAt(LogLevel level) { lock (gate) return entries.FindAll(e => e.Level == level).ConvertAll(e => e.Message); }

    public IReadOnlyList<string> Errors => MessagesAt(LogLevel.Error);
    public IReadOnlyList<string> Warnings => MessagesAt(LogLevel.Warning);
    public IReadOnlyList<Exception> Exceptions { get { lock (gate) return entries.FindAll(e => e.Exception != null).ConvertAll(e => e.Exception!); } }

    public bool Contains(string message) { lock (gate) return entries.Exists(e => e.Message == message); }

    public void Clear() { lock (gate) entries.Clear(); }

    public void Write(in LogEntry entry) { lock (gate) entries.Add(entry); }

    public void Dispose() => Log.RemoveSink(this);
}
