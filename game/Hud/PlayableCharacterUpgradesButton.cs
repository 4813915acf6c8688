using Core.Modals;
using Engine.Injection;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Game.Upgrades;

namespace Game.Hud;

/// <summary>
/// The head-up display's upgrades button: a click (or its key) opens the player's upgrades window, found by its
/// template path.
/// </summary>
public sealed class PlayableCharacterUpgradesButton : Behaviour
{
    [Authored] public Key key = Key.None;

    private ModalsManager? modals;
    private InputSystem? input;
    private bool keyHeld;

    [Inject]
    public void Inject(ModalsManager modalsManager, InputSystem inputSystem)
    {
        modals = modalsManager;
        input = inputSystem;
    }

    protected override void Awake()
    {
        if (!TryGetComponent<Button>(out var button)) return;
        Action open = Show;
        button.AddClickHandler(open);
        Own(button, open, static (b, h) => ((Button)b).RemoveClickHandler((Action)h!));
    }

    protected override void Update()
    {
        if (key == Key.None || input is null) return;
        // a key already held when the button appears counts as pressed once
        var held = input.GetKey(key);
        if (held && !keyHeld) Show();
        keyHeld = held;
    }

    private void Show() => Open();

    /// <summary>Shows the player's upgrades window (raised when it is open already).</summary>
    public PlayableCharacterUpgradesModal? Open() => modals?.Show<PlayableCharacterUpgradesModal>();
}
