using Core.Conditions;
using Core.Mutables;
using Core.PropertyTree;
using Core.Trade;
using Engine.Injection;
using Game.Entities;

namespace Game.Quests;

/// <summary>
/// A configured sequence of quests of one quest giver that opens one quest at a time: the first quest not yet open
/// becomes vacant once the one before it is archived. A thread may have a reward of its own, claimed when all its
/// quests are archived. Built from its configuration node ("Thread") and its saved state.
/// </summary>
public sealed class QuestsThread
{
    public const string IdReward = "Reward";
    public const string IdQuest = "Quest";
    public const string IdCondition = "Condition";
    public const string IdStat = "Stat";
    public const string IdRelation = "Relation";
    public const string IdGoal = "Goal";
    /// <summary>The relation text of a relative quest (an empty entry is one too).</summary>
    public const string RelativeSign = "+=";

    private readonly QuestsThreadState state;
    private readonly List<Quest> quests = [];
    private readonly Mutable<QuestPhase> phase = new(QuestPhase.Active);

    public QuestsThread(string id, IPropertyTree config, QuestsThreadState state, SceneEntity sceneEntity, IResolver container)
    {
        Id = id ?? throw new ArgumentNullException(nameof(id));
        this.state = state ?? throw new ArgumentNullException(nameof(state));
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(sceneEntity);
        Reward = config.Has(IdReward, out var rewardConfig) && WealthConfigUtility.HasWealth(rewardConfig, 0, out var reward) ? reward : null;

        if (!config.Has(IdQuest, out var questConfig)
            || !questConfig.Has(IdReward, out var questRewards)
            || !questConfig.Has(IdCondition, out var condition)
            || !condition.Has<List<string>>(IdStat, out var stats)
            || !condition.Has<List<string>>(IdRelation, out var relations)
            || !TryGetGoals(condition, out var goals))
            return;

        for (var i = 0; i < stats.Value.Count; i++)
        {
            var stat = sceneEntity.GetOrCreate(stats.Value[i], out var statOwner);
            var relationText = i < relations.Value.Count ? relations.Value[i] : null;
            Relation? relation = string.IsNullOrWhiteSpace(relationText) || relationText.Trim() == RelativeSign
                ? null
                : RelationUtility.ParseRelation(relationText.Trim());
            var goal = i < goals.Count ? goals[i] : 0d;
            IWealth? questReward = null;
            if (WealthConfigUtility.HasWealth(questRewards, i, out var found))
            {
                container.Inject(found);
                questReward = found;
            }
            var index = i;
            var questState = new Lazy<QuestState>(() => state.GetActiveQuestState(index), LazyThreadSafetyMode.None);
            if (state.IsActive(i)) _ = questState.Value;
            var initial = i < state.ArchivedCount ? QuestPhase.Archived
                : questState.IsValueCreated ? QuestPhase.Active
                : QuestPhase.Inactive;
            quests.Add(new Quest(i, questState, statOwner, stat, relation, goal, questReward, initial));
        }

        if (state.IsArchived)
        {
            phase.Value = QuestPhase.Archived;
            return;
        }
        foreach (var quest in quests)
        {
            var watched = quest;
            quest.Phase.Listen(questPhase => UpdatePhase(watched, questPhase));
        }
        UpdatePhase();
    }

    public string Id { get; }

    public IWealth? Reward { get; }

    public bool HasReward => Reward != null;

    public IReadOnlyList<Quest> Quests => quests;

    public IReadOnlyMutable<QuestPhase> Phase => phase;

    public int ArchivedQuestsCount => state.ArchivedCount;

    public QuestsThreadState State => state;

    /// <summary>Raised with a quest of the thread whose phase changed.</summary>
    public event Action<Quest>? QuestPhaseChanged;

    /// <summary>The quests that are taken or completed, in order.</summary>
    public IEnumerable<Quest> ActiveOrCompletedQuests
    {
        get
        {
            foreach (var quest in quests)
                if (quest.Phase.Value is QuestPhase.Active or QuestPhase.Completed) yield return quest;
        }
    }

    /// <summary>Opens the first quest not yet open when it is the first or its predecessor is archived; completes the thread when all are archived.</summary>
    public void UpdatePhase()
    {
        if (phase.Value is QuestPhase.Completed or QuestPhase.Archived) return;
        for (var i = 0; i < quests.Count; i++)
        {
            if (quests[i].Phase.Value != QuestPhase.Inactive) continue;
            if (i > 0 && quests[i - 1].Phase.Value != QuestPhase.Archived)
            {
                phase.Value = QuestPhase.Active;
                return;
            }
            quests[i].SetPhase(QuestPhase.Vacant, force: false);
            phase.Value = QuestPhase.Active;
            return;
        }
        var anyOpen = false;
        foreach (var quest in quests)
            anyOpen |= quest.Phase.Value != QuestPhase.Archived;
        phase.Value = anyOpen ? QuestPhase.Active : QuestPhase.Completed;
    }

    /// <summary>The per-quest phase listener: an archived quest drops its saved state and lets the next one open.</summary>
    public void UpdatePhase(Quest quest, QuestPhase questPhase)
    {
        if (questPhase == QuestPhase.Archived)
        {
            state.ArchiveFirstActiveQuest();
            UpdatePhase();
        }
        QuestPhaseChanged?.Invoke(quest);
    }

    /// <summary>Claims the thread's own reward: a completed thread (or any, when forced) becomes archived, and so does its saved state.</summary>
    public void Archive(bool force)
    {
        if (!force && phase.Value != QuestPhase.Completed) return;
        phase.Value = QuestPhase.Archived;
        state.IsArchived = true;
    }

    private static bool TryGetGoals(IPropertyTree condition, out IReadOnlyList<double> goals)
    {
        goals = [];
        if (!condition.Has(IdGoal, out var node)) return false;
        if (node.Is<IReadOnlyList<double>>(out var list)) goals = list;
        else if (node.Is<double>(out var single)) goals = [single];
        else return false;
        return true;
    }

    public override string ToString() => $"Thread {Id} ({phase.Value}, {state.ArchivedCount}/{quests.Count} archived)";
}
