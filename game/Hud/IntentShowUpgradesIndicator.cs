using Core.Modals;
using Engine.Injection;
using Engine.Scenes;
using Engine.Templates;
using Game.Entities;
using Game.Intents;
using Game.Upgrades;

namespace Game.Hud;

/// <summary>The upgrades intent's indicator: accepting opens the upgrades window of the intent's entity (its stat grades).</summary>
public sealed class IntentShowUpgradesIndicator : IntentIndicator
{
    /// <summary>Where the window's template lies in the template store (its window component's full name, dots as slashes).</summary>
    [Authored] public string modalPath = "Game/Upgrades/CommonGradesModal";

    private ProximityIntentShowUpgradesModal.ShowIntentMessage? message;
    private ModalsManager? modals;
    private TemplateStore? templates;

    [Inject]
    public void Inject(ProximityIntentShowUpgradesModal.ShowIntentMessage showMessage, ModalsManager modalsManager, TemplateStore templateStore)
    {
        message = showMessage;
        modals = modalsManager;
        templates = templateStore;
    }

    protected override void OnAccepted()
    {
        // the intent's entity: its object or the nearest above it
        if (message?.Sender is not { IsDestroyed: false } || message.Entity is not { IsDestroyed: false } entity) return;
        if (!entity.TryGetBehaviour<GradableEntityStatsBehaviour>(out var grades)) return;
        // an upgrades window still in the stack (open, or going) would be raised and injected again, which its panels,
        // each made in a scope of its own grade, cannot take: it stays as it is, and the next visit opens one afresh
        if (modals != null && modals.TryFind<CommonGradesModal>(out _)) return;
        ShowWindow(modals, templates, modalPath, grades);
    }
}
