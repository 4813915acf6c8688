using Core.Analytics;
using Engine.Injection;

namespace Game.Tutorial;

/// <summary>Marks the end of the introductory scenarios for analytics ("tutorial_finish_intro") and finishes at once.</summary>
[Serializable]
public sealed class IntroFinish : Scenario
{
    public const string EventFinishIntro = "tutorial_finish_intro";

    [Inject] public AnalyticsManager? analytics;

    protected override void Prepare() { }

    protected override ValueTask StartAsync(CancellationToken ct)
    {
        analytics?.LogSparseEvent(EventFinishIntro);
        return ValueTask.CompletedTask;
    }

    protected override void Cleanup() { }
}
