using Core.Analytics;
using Engine.Physics;
using Engine.Scenes;

namespace Game.Analytics.Trackers;

/// <summary>
/// Logs its authored events when a collider tagged <see cref="tag"/> enters or leaves its trigger volume (an event
/// without a name is not logged). Without a tag it switches itself off.
/// </summary>
public sealed class AnalyticalTrigger : AnalyticalTracker
{
    [Authored] public SerializableAnalyticsEvent enterEvent = new();
    [Authored] public SerializableAnalyticsEvent exitEvent = new();
    [Authored] public string tag = string.Empty;

    protected override void OnEnable()
    {
        if (string.IsNullOrWhiteSpace(tag)) Enabled = false;
    }

    protected override void OnTriggerEnter(Collider other) => LogFor(other, enterEvent);

    protected override void OnTriggerExit(Collider other) => LogFor(other, exitEvent);

    private void LogFor(Collider other, SerializableAnalyticsEvent analyticsEvent)
    {
        if (Analytics is not { } analytics || !Enabled || !other.SceneObject.CompareTag(tag) || !analyticsEvent.IsValid) return;
        analyticsEvent.Log(analytics);
    }
}
