using Core.Mutables;
using Core.Persistence;

namespace Game.Quests;

/// <summary>
/// The saved part of a quest thread, kept in the scene's state under the thread id: whether the thread's own reward
/// was claimed, how many leading quests are archived, and the states of the taken quests after them (entry k belongs
/// to the quest at index <see cref="ArchivedCount"/> + k; entries of quests not yet taken are empty). A change notifies.
/// </summary>
public sealed class QuestsThreadState : MutableBase
{
    [Persisted] private bool archived;
    [Persisted] private int archivedCount;
    [Persisted] private List<QuestState?>? active;

    public bool IsArchived
    {
        get => archived;
        set
        {
            archived = value;
            Notify();
        }
    }

    public int ArchivedCount => archivedCount;

    /// <summary>The stored states of the quests after the archived ones; none until one was needed.</summary>
    public IReadOnlyList<QuestState?>? ActiveStates => active;

    public bool IsArchivedQuest(int questIndex) => questIndex < archivedCount;

    /// <summary>Whether the quest at <paramref name="questIndex"/> has a stored state (was taken and is not archived).</summary>
    public bool IsActive(int questIndex)
    {
        var k = questIndex - archivedCount;
        return active != null && k >= 0 && k < active.Count && active[k] != null;
    }

    /// <summary>
    /// The stored state of the quest at <paramref name="questIndex"/>, created, stored and listened to when absent; an
    /// archived quest gets a state that is not stored.
    /// </summary>
    public QuestState GetActiveQuestState(int questIndex)
    {
        var k = questIndex - archivedCount;
        if (k < 0) return new QuestState();
        active ??= new List<QuestState?>(k + 5);
        while (active.Count <= k) active.Add(null);
        if (active[k] is { } stored) return stored;
        var state = new QuestState();
        state.Listen(Notify);
        active[k] = state;
        Notify();
        return state;
    }

    /// <summary>Drops the state of the first quest after the archived ones and counts that quest archived.</summary>
    public void ArchiveFirstActiveQuest()
    {
        if (active is not { Count: > 0 }) return;
        active.RemoveAt(0);
        archivedCount++;
        Notify();
    }

    /// <summary>After loading: listens to every stored quest state.</summary>
    public void Init()
    {
        if (active is null) return;
        foreach (var state in active) state?.Listen(Notify);
    }
}
