using Core.Disposables;
using Core.Messages;
using Core.Modals;
using Engine.Injection;
using Engine.Scenes;

namespace Game.Quests.UI;

/// <summary>
/// Opens a quest giver's window (<see cref="QuestsThreadModal"/>, with the giver's view and thread) when the player
/// has stood at the giver; a giver without a configured thread opens nothing.
/// </summary>
public sealed class QuestsThreadWindowOpener : Behaviour
{
    private IMessageReceiver<GameMessage>? messages;
    private ModalsManager? modals;

    [Inject]
    public void Inject(IMessageReceiver<GameMessage> messages, ModalsManager modals)
    {
        this.messages = messages;
        this.modals = modals;
    }

    protected override void Start() => messages?.Listen(OnMessage, this);

    private void OnMessage(GameMessage message)
    {
        if (message is QuestsThreadVisitMessage visit) Open(visit.Sender);
    }

    /// <summary>Shows the window of <paramref name="view"/>'s thread, or raises it when it is open already; nothing when it has no thread.</summary>
    public QuestsThreadModal? Open(QuestsThreadView view)
    {
        if (modals is null || view.GetQuestThread() is not { } thread) return null;
        // the window lists panels made for its quests: it is never injected again, a second visit raises it
        foreach (var open in modals.Stack)
        {
            if (open.IsDestroyed || open.IsDisappearing.Value || open.GetComponent<QuestsThreadModal>() is not { } shown || shown.QuestsThreadView != view) continue;
            modals.BringToTop(open);
            return shown;
        }
        return modals.Show<QuestsThreadModal>(view, thread);
    }
}
