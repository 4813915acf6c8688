using Core.Ids;
using Core.Mutables;
using Game.World;

namespace Game.Quests.Assistance;

/// <summary>Takes a quest on the delivered "Space" while it runs without showing anything, and leads back to the giver once it is completed.</summary>
[Serializable]
public sealed class SceneSpaceAssistant : CompleteAssistant
{
    public override bool CanAssist(Quest? quest) => quest != null && IdUtility.EqualsId(quest.Stat.Id, Cargo.IdSpace);

    public override async ValueTask AssistActiveAsync(Quest quest, CancellationToken token) => await quest.Phase.WaitForChange(token);
}
