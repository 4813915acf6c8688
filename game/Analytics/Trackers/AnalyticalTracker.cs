using Core.Analytics;
using Engine.Injection;
using Engine.Scenes;

namespace Game.Analytics.Trackers;

/// <summary>A component that reports what it observes to the analytics manager it is injected with.</summary>
public abstract class AnalyticalTracker : Behaviour
{
    /// <summary>None until injected.</summary>
    protected AnalyticsManager? Analytics { get; private set; }

    [Inject]
    public void Inject(AnalyticsManager analytics) => Analytics = analytics;
}
