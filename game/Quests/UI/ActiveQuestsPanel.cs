/*
 * Keeps a dictionary of quest panels in step with quest phases. Injection must come before Start,
 * which subscribes to new threads and then passes the existing ones through the same ListenThread.
 * From there each phase change reaches UpdateQuest, which adds or removes the panel.
 */
using Engine.Injection;
using Engine.Scenes;
using Engine.UI;

namespace Game.Quests.UI;

/// <summary>
/// The head-up list of quests: one quest panel for every quest of any thread that is taken or completed, made from
/// its template in a scope that holds the quest, and removed as soon as the quest moves on.
/// </summary>
public sealed class ActiveQuestsPanel : Behaviour
{
    [Authored] public QuestPanel? questPanelTemplate;
    [Authored] public RectTransform? questsPlace;

    private IResolver? container;
    private QuestsManager? quests;
    private readonly Dictionary<Quest, QuestPanel> questPanels = [];
    private readonly List<QuestsThread> threads = [];

    public IReadOnlyDictionary<Quest, QuestPanel> QuestPanels => questPanels;

    [Inject]
    public void Inject(IResolver container, QuestsManager quests)
    {
        this.container = container;
        this.quests = quests;
    }

    protected override void Start()
    {
        if (quests is null) return;
        quests.ThreadAdded += ListenThread;
        foreach (var thread in quests.Threads) ListenThread(thread);
    }

    public void ListenThread(QuestsThread thread)
    {
        // A second subscription would outlive ForgetThread, which removes just one.
        if (threads.Contains(thread)) return;
        threads.Add(thread);
        thread.QuestPhaseChanged += UpdateQuest;
        // Quests restored as taken raise no event here, so their panels are made at once.
        foreach (var quest in thread.ActiveOrCompletedQuests.ToArray()) UpdateQuest(quest);
    }

    /// <summary>
    /// Stops updates only; panels already shown stay.
    /// </summary>
    public void ForgetThread(QuestsThread thread)
    {
        thread.QuestPhaseChanged -= UpdateQuest;
        threads.Remove(thread);
    }

    public void UpdateQuest(Quest quest)
    {
        if (quest.Phase.Value is QuestPhase.Active or QuestPhase.Completed)
        {
            // A quest going from Active to Completed keeps its panel, which listens to the phase
            // itself.
            if (questPanels.ContainsKey(quest) || questPanelTemplate is null || container is null) return;
            var scope = new InstanceResolver(container, quest, container.Name + "/Quest " + quest.Index);
            var panel = scope.Instantiate(questPanelTemplate, questsPlace ?? Transform);
            panel.Own(scope);
            questPanels.Add(quest, panel);
            return;
        }
        // A quest turning Vacant has no panel yet and ends here.
        if (!questPanels.Remove(quest, out var shown)) return;
        if (!shown.IsDestroyed) Destroy(shown.SceneObject);
    }

    protected override void OnDestroy()
    {
        if (quests != null) quests.ThreadAdded -= ListenThread;
        // Iterates a copy, because ForgetThread removes from the list and would break the
        // enumeration.
        foreach (var thread in threads.ToArray()) ForgetThread(thread);
    }
}
