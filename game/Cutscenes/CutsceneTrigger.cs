using Core.Disposables;
using Core.Messages;
using Core.Modals;
using Engine.Animation;
using Engine.Injection;
using Engine.Scenes;

namespace Game.Cutscenes;

/// <summary>
/// Starts a short scripted moment of the world (bound to an event, for example a gate's unlocking): it raises the
/// animator flag "Cutscene", invokes <see cref="onBegin"/> and sends a cutscene message with its overlay window, which
/// the interface shows instead of its usual windows. The moment ends when the overlay closes or <see cref="End"/> is
/// called. Each trigger plays its cutscene once per lifetime.
/// </summary>
public sealed class CutsceneTrigger : Behaviour
{
    public const string IdCutscene = "Cutscene";

    [Authored] public Animator? animator;
    [Authored] public Modal? cutsceneModalTemplate;
    [Authored] public AuthoredEvent onBegin = new();
    [Authored] public AuthoredEvent onEnd = new();

    private IMessageSender<CutsceneMessage>? cutsceneSender;
    private CutsceneMessage? cutsceneMessage;
    private bool ended;

    /// <summary>The message of this trigger's cutscene; none before it began.</summary>
    public CutsceneMessage? Message => cutsceneMessage;

    [Inject]
    public void Inject(IMessageSender<CutsceneMessage> sender) => cutsceneSender = sender;

    public void Begin()
    {
        if (cutsceneMessage != null || cutsceneModalTemplate == null) return;
        var message = new CutsceneMessage(cutsceneModalTemplate);
        cutsceneMessage = message;
        message.IsPlaying.Listen(OnPlayingChanged, this);
        if (animator != null) animator.SetBool(IdCutscene, true);
        onBegin.Invoke();
        cutsceneSender?.Send(message);
    }

    private void OnPlayingChanged(bool playing)
    {
        if (!playing) End();
    }

    /// <summary>Ends the cutscene (the overlay closes); its end runs once, whoever ends it.</summary>
    public void End()
    {
        if (cutsceneMessage is null || ended) return;
        ended = true;
        cutsceneMessage.Finish();
        if (animator != null) animator.SetBool(IdCutscene, false);
        onEnd.Invoke();
    }
}
