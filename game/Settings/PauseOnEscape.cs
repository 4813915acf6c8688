using Core.Modals;
using Engine.Injection;
using Engine.Input;
using Engine.Scenes;

namespace Game.Settings;

/// <summary>
/// The Escape key: it closes the top window, and opens the pause window when no window but the head-up display
/// (the modal stack's first window) is open.
/// </summary>
public sealed class PauseOnEscape : Behaviour
{
    [Authored] public CanvasModal? pauseModal;

    private ModalsManager? modals;
    private ModalsConfig? config;
    private InputSystem? input;

    [Inject]
    public void Inject(ModalsManager modals, ModalsConfig config, InputSystem input)
    {
        this.modals = modals;
        this.config = config;
        this.input = input;
    }

    protected override void Update()
    {
        if (input is null || !input.GetKeyDown(Key.Escape)) return;
        Press();
    }

    /// <summary>What one press of Escape does.</summary>
    public void Press()
    {
        if (modals is null) return;
        var top = modals.TopModal.Value;
        if (top is null || top.IsDestroyed || (config?.InitialModalTemplate is { } hud && top.IsSource(hud)))
        {
            if (pauseModal != null) modals.Show(pauseModal);
            return;
        }
        top.Disappear();
    }
}
