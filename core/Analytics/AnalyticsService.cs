namespace Core.Analytics;

/// <summary>The outside analytics services an event or a property may go to.</summary>
[Flags]
public enum AnalyticsService : byte
{
    None = 0,
    Firebase = 1,
    Amplitude = 2,
    Singular = 4,
    All = 255,
}
