using Core.Modals;
using Engine.Injection;
using Engine.Scenes;

namespace Game.Tutorial;

/// <summary>On a window's template: while the window is open every other window of the stack is hidden, also those opened after it.</summary>
public sealed class BlockingModal : Behaviour
{
    private ModalsManager? modals;
    private Modal? modal;

    [Inject]
    public void Inject(ModalsManager modalsManager, Modal ownModal)
    {
        modals = modalsManager;
        modal = ownModal;
    }

    protected override void Update() => SetOthersActive(false);

    protected override void OnDestroy() => SetOthersActive(true);

    private void SetOthersActive(bool active)
    {
        if (modals is null) return;
        var stack = modals.Stack;
        for (var i = 0; i < stack.Count; i++)
        {
            var other = stack[i];
            if (ReferenceEquals(other, modal) || other.IsDestroyed || other.SceneObject.IsDestroyed) continue;
            if (other.SceneObject.ActiveSelf != active) other.SceneObject.SetActive(active);
        }
    }
}
