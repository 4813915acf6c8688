namespace Game.Quests.Assistance;

/// <summary>The help when there is no quest to help with.</summary>
[Serializable]
public abstract class QuestMissingAssistant : QuestAssistantBase
{
    public override bool CanAssist(Quest? quest) => quest is null;
}
