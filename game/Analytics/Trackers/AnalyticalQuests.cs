using Engine.Injection;
using Game.Quests;

namespace Game.Analytics.Trackers;

/// <summary>
/// Reports the quests of every thread as they are taken ("quest_activated"), completed ("quest_completed") and claimed
/// ("quest_archived"), with the stat, its owner, both goals and the thread. Quests of no known thread, and quests
/// becoming open or not yet open, are not reported.
/// </summary>
public sealed class AnalyticalQuests : AnalyticalTracker
{
    public const string ActivatedEvent = "quest_activated";
    public const string CompletedEvent = "quest_completed";
    public const string ArchivedEvent = "quest_archived";

    private QuestsManager? quests;
    private readonly List<QuestsThread> threads = [];

    /// <summary>A scene without quests has no quests service: the tracker then reports nothing.</summary>
    [Inject]
    public void Inject(IResolver container) => container.TryResolve(out quests);

    protected override void Start()
    {
        if (quests is null) return;
        quests.ThreadAdded += Listen;
        foreach (var thread in quests.Threads) Listen(thread);
    }

    private void Listen(QuestsThread thread)
    {
        if (threads.Contains(thread)) return;
        threads.Add(thread);
        thread.QuestPhaseChanged += OnQuestPhaseChanged;
    }

    private void OnQuestPhaseChanged(Quest quest)
    {
        var name = quest.Phase.Value switch
        {
            QuestPhase.Active => ActivatedEvent,
            QuestPhase.Completed => CompletedEvent,
            QuestPhase.Archived => ArchivedEvent,
            _ => null,
        };
        if (name is null || quests is null || !quests.TryGet(quest, out var thread)) return;
        Analytics?.LogSparseEvent(name, ("stat", quest.Stat.Id), ("at", quest.StatOwner.Id), ("goal_abs", quest.AbsoluteGoal),
            ("goal_rel", quest.RelativeGoal), ("thread", thread.Id));
    }

    protected override void OnDestroy()
    {
        if (quests != null) quests.ThreadAdded -= Listen;
        foreach (var thread in threads) thread.QuestPhaseChanged -= OnQuestPhaseChanged;
        threads.Clear();
    }
}
