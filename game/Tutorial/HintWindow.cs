using Core.Modals;
using Engine.Injection;
using Engine.Scenes;
using Engine.UI;

namespace Game.Tutorial;

/// <summary>A tutorial hint window: one short line and a button that closes it.</summary>
public sealed class HintWindow : Behaviour
{
    [Authored] public Button? closeButton;

    private Modal? modal;
    private Action? onClose;

    [Inject]
    public void Inject(Modal ownModal) => modal = ownModal;

    protected override void Start()
    {
        if (closeButton is null) return;
        onClose ??= Close;
        closeButton.AddClickHandler(onClose);
    }

    public void Close() => modal?.Disappear();
}
