using Core.Modals;
using Engine.Injection;
using Engine.Scenes;
using Engine.UI;

namespace Game.Tutorial;

/// <summary>
/// A tutorial hint window: one short line and a button that closes it; a window that asks has a second button that
/// declines (<see cref="Accepted"/> tells which one closed it).
/// </summary>
public sealed class HintWindow : Behaviour
{
    [Authored] public Button? closeButton;
    [Authored] public Button? declineButton;

    private Modal? modal;
    private Action? onClose;
    private Action? onDecline;

    /// <summary>Whether the player closed the window with its first button.</summary>
    public bool Accepted { get; private set; }

    [Inject]
    public void Inject(Modal ownModal) => modal = ownModal;

    protected override void Start()
    {
        if (closeButton != null) closeButton.AddClickHandler(onClose ??= Close);
        if (declineButton != null) declineButton.AddClickHandler(onDecline ??= Decline);
    }

    public void Close()
    {
        Accepted = true;
        modal?.Disappear();
    }

    public void Decline() => modal?.Disappear();
}
