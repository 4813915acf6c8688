using System.Diagnostics.Tracing;

namespace Bench.Soak;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB allocated, with the type of the object that crossed the
/// mark), tallied by type: where the bytes per frame of a soak come from.
/// </summary>
public sealed class AllocationTypes : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, long> bytes = [];
    private readonly object gate = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeSource) EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs data)
    {
        if (data.EventName is null || !data.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || data.Payload is null) return;
        var type = data.PayloadNames?.IndexOf("TypeName") is int t and >= 0 ? data.Payload[t] as string ?? "?" : "?";
        var amount = data.PayloadNames?.IndexOf("AllocationAmount64") is int a and >= 0 ? Convert.ToInt64(data.Payload[a]) : 0L;
        lock (gate) bytes[type] = bytes.GetValueOrDefault(type) + amount;
    }

    /// <summary>The types that crossed the most sampled bytes, with their share of all.</summary>
    public IEnumerable<string> Top(int count)
    {
        lock (gate)
        {
            var total = Math.Max(1L, bytes.Values.Sum());
            return bytes.OrderByDescending(b => b.Value).Take(count).Select(b => $"{b.Value * 100d / total,5:0.0}% {b.Key}").ToList();
        }
    }
}
