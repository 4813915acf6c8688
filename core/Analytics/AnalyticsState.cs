using Core.Persistence;

namespace Core.Analytics;

/// <summary>
/// What analytics keeps across launches: the session counter ("session"), the install time in seconds since the
/// Unix epoch ("install_time") and the tracked maxima and sums of properties ("scope_name").
/// </summary>
public sealed class AnalyticsState : State
{
    public Dictionary<string, double>? stats;

    public override string LossOnDefaults => "the session count, the install day and the tracked maxima and sums start again";

    public override void Init() => stats ??= new Dictionary<string, double>(StringComparer.Ordinal);

    /// <summary>The stored value, or 0.</summary>
    public double Get(string name) => stats != null && stats.TryGetValue(name, out var value) ? value : 0;

    public void Set(string key, double value)
    {
        (stats ??= new Dictionary<string, double>(StringComparer.Ordinal))[key] = value;
        SetDirty();
    }
}
