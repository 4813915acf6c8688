using Core.Modals;
using Engine.Injection;
using Engine.Scenes;
using Engine.Templates;
using Game.Intents;

namespace Game.Hud;

/// <summary>
/// The quest-thread intent's indicator: accepting opens the quest-thread window with the intent's thread view (the
/// component named <see cref="ViewTypeName"/> on the intent's object) and the thread it shows.
/// </summary>
public sealed class IntentShowQuestsThreadIndicator : IntentIndicator
{
    public const string ViewTypeName = "QuestsThreadView";
    public const string ThreadMethod = "GetQuestThread";

    [Authored] public string modalPath = "Game/Quests/UI/QuestsThreadModal";

    private ProximityIntentShowQuestsThreadModal.ShowIntentMessage? message;
    private ModalsManager? modals;
    private TemplateStore? templates;

    [Inject]
    public void Inject(ProximityIntentShowQuestsThreadModal.ShowIntentMessage showMessage, ModalsManager modalsManager, TemplateStore templateStore)
    {
        message = showMessage;
        modals = modalsManager;
        templates = templateStore;
    }

    protected override void OnAccepted()
    {
        if (message?.Sender is not { IsDestroyed: false } sender) return;
        Component? view = null;
        foreach (var component in sender.SceneObject.Components)
        {
            if (component.GetType().Name != ViewTypeName) continue;
            view = component;
            break;
        }
        if (view is null) return;
        // the quest area's view is known here by name only, so that the indicator does not depend on it
        var thread = view.GetType().GetMethod(ThreadMethod, Type.EmptyTypes)?.Invoke(view, null);
        ShowWindow(modals, templates, modalPath, thread is null ? [view] : [view, thread]);
    }
}
