using System.Numerics;
using Content.Building;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Game.Quests.Assistance;
using Game.Quests.UI;

namespace Content.Hud;

/// <summary>
/// The head-up display's quests: the list of taken and completed quests at the left under the coins (the right edge
/// holds the buttons), newest at the bottom; and the guidance to a quest's target (the newest quest taken is guided at
/// once).
/// </summary>
public static class QuestsHud
{
    public const string ListName = "Quests";

    public static void AddTo(SceneObject hud, RectTransform parent)
    {
        var list = UiBuilder.Rect(ListName, parent, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(24f, -100f), new Vector2(330f, 420f), pivot: new Vector2(0f, 1f));
        var layout = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 8f;
        layout.ChildControlHeight = true;
        layout.ChildControlWidth = true;
        layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = Alignment.UpperLeft;
        var panel = hud.AddComponent<ActiveQuestsPanel>();
        panel.questPanelTemplate = QuestWindows.BuildHudPanel();
        panel.questsPlace = list;
        var assistance = hud.AddComponent<QuestsAssistanceManager>();
        assistance.commonTemplates = [Tutorial.TutorialHints.Path(), QuestWindows.BuildMarker()];
        assistance.assistants = [new QuestStatOwnerAssistant(), new OwnedCountAssistant(), new SceneSpaceAssistant()];
    }
}
