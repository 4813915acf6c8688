using Core.Ids;
using Core.Stats;
using Core.Mutables;
using Engine.Injection;
using Engine.Scenes;
using Game.Entities;

namespace Game.Quests;

/// <summary>
/// The world object of a quest thread (a quest giver): the thread's id is its entity's id. It counts the thread's
/// taken or completed quests into the entity stats "ActiveQuests" and "ActiveQuestIndexMax", its open ones into
/// <see cref="VacantQuests"/>, and shows the design for a vacant quest (also while there is no thread yet) or, when none
/// is vacant, for a completed one.
/// </summary>
public sealed class QuestsThreadView : EntityBehaviour
{
    public const string IdActiveQuests = "ActiveQuests";
    public const string IdActiveQuestIndexMax = "ActiveQuestIndexMax";

    /// <summary>A look of the quest giver: the objects switched on while it applies.</summary>
    [Serializable]
    public sealed class Design
    {
        public SceneObject[] activeElements = [];

        public void SetActive(bool active)
        {
            foreach (var element in activeElements)
                if (element != null && !element.IsDestroyed) element.SetActive(active);
        }
    }

    [Authored] public Design anyQuestVacant = new();
    [Authored] public Design anyQuestCompleted = new();

    private QuestsManager? quests;
    private QuestsThread? thread;
    private readonly Mutable<int> vacantQuests = new(1);

    public override Severity ConfigSeverity => Severity.None;

    public IStat? ActiveQuests { get; private set; }

    public IStat? ActiveQuestIndexMax { get; private set; }

    /// <summary>The number of open quests; 1 while there is no thread yet.</summary>
    public IReadOnlyMutable<int> VacantQuests => vacantQuests;

    public QuestsThread? Thread => thread;

    [Inject]
    public void Inject(QuestsManager quests) => this.quests = quests;

    protected override void Start()
    {
        if (entity is null) return;
        ActiveQuests = entity.OwnStats.GetOrCreate(IdActiveQuests);
        ActiveQuestIndexMax = entity.OwnStats.GetOrCreate(IdActiveQuestIndexMax);
        if (quests != null && quests.TryGet(entity.Id, out var existing)) ListenThread(existing);
        else
        {
            if (quests != null) quests.ThreadAdded += ListenThread;
            UpdateDesigns();
        }
        vacantQuests.Value = thread is null ? 1 : CountPhase(QuestPhase.Vacant);
    }

    /// <summary>The thread of the entity's id, made now when it does not exist yet; none without configuration.</summary>
    public QuestsThread? GetQuestThread()
    {
        if (thread != null) return thread;
        if (quests is null || entity is null) return null;
        return quests.TryGetOrCreate(entity.Id, out var found) ? found : null;
    }

    private void ListenThread(QuestsThread added)
    {
        if (thread != null || entity is null || !IdUtility.EqualsId(added.Id, entity.Id)) return;
        thread = added;
        if (quests != null) quests.ThreadAdded -= ListenThread;
        thread.QuestPhaseChanged += OnQuestPhaseChanged;
        UpdateThread();
    }

    private void OnQuestPhaseChanged(Quest quest) => UpdateThread();

    private void UpdateThread()
    {
        if (thread is null) return;
        var active = 0;
        var indexMax = -1;
        foreach (var quest in thread.ActiveOrCompletedQuests)
        {
            active++;
            indexMax = Math.Max(indexMax, quest.Index);
        }
        if (ActiveQuests != null) ActiveQuests.Value = active;
        vacantQuests.Value = CountPhase(QuestPhase.Vacant);
        if (ActiveQuestIndexMax != null) ActiveQuestIndexMax.Value = active > 0.5 ? indexMax : -1;
        UpdateDesigns();
    }

    private void UpdateDesigns()
    {
        anyQuestVacant.SetActive(false);
        anyQuestCompleted.SetActive(false);
        if (thread is null || CountPhase(QuestPhase.Vacant) > 0) anyQuestVacant.SetActive(true);
        else if (CountPhase(QuestPhase.Completed) > 0) anyQuestCompleted.SetActive(true);
    }

    private int CountPhase(QuestPhase phase)
    {
        if (thread is null) return 0;
        var count = 0;
        foreach (var quest in thread.Quests)
            if (quest.Phase.Value == phase) count++;
        return count;
    }

    protected override void OnDestroy()
    {
        if (quests != null) quests.ThreadAdded -= ListenThread;
        if (thread != null) thread.QuestPhaseChanged -= OnQuestPhaseChanged;
    }
}
