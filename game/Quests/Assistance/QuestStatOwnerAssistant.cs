using System.Runtime.CompilerServices;
using Core.Ids;
using Core.Modals;
using Core.Mutables;
using Engine.Scenes;
using Engine.Tasks;
using Game.World;

namespace Game.Quests.Assistance;

/// <summary>
/// Helps with a quest on a heap's clean-ups, on a giver's quests or on a level: shows the stat's owner (a hint window
/// when one is set), and leads the player there with a marker and a path.
/// </summary>
[Serializable]
public sealed class QuestStatOwnerAssistant : CompleteAssistant
{
    [Authored] public Modal? hintModalTemplate;

    public override bool CanAssist(Quest? quest)
    {
        if (quest is null) return false;
        var statId = quest.Stat.Id;
        // the heap itself: a zone holding heaps counts their clean-ups too, but a path to the zone leads nowhere
        return (IdUtility.EqualsId(statId, GarbageSpawner.IdCleanups) && quest.StatOwner.SharedEntity.SceneObject.TryGetComponent<GarbageSpawner>(out _))
            || IdUtility.EqualsId(statId, QuestsThreadView.IdActiveQuests)
            || quest.StatOwner.Id.EndsWith("Level", StringComparison.OrdinalIgnoreCase);
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    public override async ValueTask AssistActiveAsync(Quest quest, CancellationToken token)
    {
        if (hintModalTemplate != null && Modals != null)
        {
            await WaitForFewerWindowsAsync(token);
            Modals.Show(hintModalTemplate, quest, quest.StatOwner);
        }
        using var guide = Guide(quest.StatOwner.Transform, quest.Stat.Info.Icon);
        await quest.Phase.WaitForChange(token);
    }
}
