using Core.Mutables;
using Core.Persistence;

namespace Game.Quests;

/// <summary>The saved part of a taken quest: the value its stat had when the quest was taken. A change notifies.</summary>
public sealed class QuestState : MutableBase
{
    private double initialStatValue;

    [Persisted]
    public double InitialStatValue
    {
        get => initialStatValue;
        set
        {
            initialStatValue = value;
            Notify();
        }
    }
}
