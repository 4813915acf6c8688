using Core.Analytics;
using Engine.Injection;
using Engine.Scenes;

namespace Game.Tutorial;

/// <summary>
/// Tells the analytics services when a scenario starts ("tutorial_start") and finishes ("tutorial_finish"), from the moment it is
/// injected until it is destroyed.
/// </summary>
public sealed class AnalyticalTutorial : Behaviour
{
    public const string EventStart = "tutorial_start";
    public const string EventFinish = "tutorial_finish";
    public const string ParameterScenario = "scenario";

    private TutorialManager? tutorial;
    private AnalyticsManager? analytics;
    private Action<string>? onStarted;
    private Action<string>? onFinished;

    // subscribed when injected, not before the first frame: the first scenario starts in the frame the interface is built
    [Inject]
    public void Inject(TutorialManager tutorialManager, AnalyticsManager analyticsManager)
    {
        analytics = analyticsManager;
        if (tutorial != null) return;
        tutorial = tutorialManager;
        onStarted = OnStarted;
        onFinished = OnFinished;
        tutorial.Started += onStarted;
        tutorial.Finished += onFinished;
        Own(tutorial, this, static (t, self) =>
        {
            var manager = (TutorialManager)t;
            var owner = (AnalyticalTutorial)self!;
            manager.Started -= owner.onStarted;
            manager.Finished -= owner.onFinished;
        });
    }

    private void OnStarted(string id) => analytics?.LogSparseEvent(EventStart, (ParameterScenario, id));

    private void OnFinished(string id) => analytics?.LogSparseEvent(EventFinish, (ParameterScenario, id));
}
