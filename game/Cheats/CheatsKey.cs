using Core.Modals;
using Engine.Injection;
using Engine.Input;
using Engine.Scenes;

namespace Game.Cheats;

/// <summary>The developer's way into the cheats window: a key (F9 by default) shows it, or raises it when it is open.</summary>
public sealed class CheatsKey : Behaviour
{
    [Authored] public Key key = Key.F9;
    [Authored] public Modal? cheatsModal;

    private InputSystem? input;
    private ModalsManager? modals;

    [Inject]
    public void Inject(InputSystem inputSystem, ModalsManager modalsManager)
    {
        input = inputSystem;
        modals = modalsManager;
    }

    protected override void Update()
    {
        if (input is null || modals is null || cheatsModal == null || !input.GetKeyDown(key)) return;
        modals.Show(cheatsModal);
    }
}
