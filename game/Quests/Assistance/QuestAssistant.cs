using System.Runtime.CompilerServices;
using Core.Mutables;
using Engine.Tasks;

namespace Game.Quests.Assistance;

/// <summary>Help with a quest through its phases: one way while it runs, another once it is completed; otherwise it waits.</summary>
[Serializable]
public abstract class QuestAssistant : QuestAssistantBase
{
    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    public override async ValueTask AssistAsync(CancellationToken token)
    {
        if (Quest is not { } quest) return;
        try
        {
            while (!token.IsCancellationRequested)
            {
                switch (quest.Phase.Value)
                {
                    case QuestPhase.Active: await AssistActiveAsync(quest, token); break;
                    case QuestPhase.Completed: await AssistCompletedAsync(quest, token); break;
                    default: await quest.Phase.WaitForChange(token); break;
                }
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested) { }
    }

    /// <summary>Helps while the quest runs; returns when its phase changed.</summary>
    public abstract ValueTask AssistActiveAsync(Quest quest, CancellationToken token);

    /// <summary>Helps once the quest is completed; returns when its phase changed.</summary>
    public abstract ValueTask AssistCompletedAsync(Quest quest, CancellationToken token);
}
