using Engine.Assets;

namespace Core.Analytics;

/// <summary>
/// Which services receive rapid and sparse events, and the Amplitude project key. The key is configuration: it is
/// handed to the Amplitude client and written nowhere else (not by <see cref="ToString"/> either).
/// </summary>
public sealed class AnalyticsInfo : DataAsset
{
    /// <summary>The services allowed to receive rapid events (only Firebase ever does).</summary>
    public AnalyticsService rapidEventsServices = AnalyticsService.All;

    /// <summary>The services allowed to receive sparse events.</summary>
    public AnalyticsService sparseEventsServices = AnalyticsService.All;

    /// <summary>The Amplitude project key.</summary>
    public string amplitudeApiKey = "";

    public string AmplitudeApiKey => amplitudeApiKey;

    public AnalyticsService FilterRapidEvents(AnalyticsService services) => services & rapidEventsServices;

    public AnalyticsService FilterSparseEvents(AnalyticsService services) => services & sparseEventsServices;

    public override string ToString() => $"{Name} (rapid events to {rapidEventsServices}, sparse events to {sparseEventsServices})";
}
