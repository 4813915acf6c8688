using System.Runtime.CompilerServices;
using Core.Messages;
using Core.Modals;
using Engine.Injection;
using Engine.Scenes;
using Engine.Tasks;
using Engine.UI;

namespace Game.Cutscenes;

/// <summary>
/// The overlay window of a cutscene: closing it ends the cutscene. With <see cref="closeAfterSeconds"/> above 0 it
/// closes by itself after that long (on the real clock), and a <see cref="closeButton"/> closes it when pressed.
/// </summary>
public sealed class CutsceneModal : Behaviour
{
    [Authored] public float closeAfterSeconds;
    [Authored] public Button? closeButton;

    private CutsceneMessage? message;

    public CutsceneMessage? Message => message;

    [Inject]
    public void Inject(CutsceneMessage cutsceneMessage)
    {
        message = cutsceneMessage;
        if (TryGetComponent<Modal>(out var modal)) modal.WillDisappear.AddListener(cutsceneMessage.Finish);
    }

    protected override void Start()
    {
        closeButton?.AddClickHandler(Close);
        if (closeAfterSeconds > 0f) CloseLaterAsync(DestroyCancellationToken).Forget();
    }

    /// <summary>Closes the overlay (animated), which ends the cutscene.</summary>
    public void Close()
    {
        if (TryGetComponent<Modal>(out var modal) && !modal.IsDisappearing.Value) modal.Disappear();
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask CloseLaterAsync(CancellationToken token)
    {
        try { await FrameTasks.Delay(closeAfterSeconds, ignoreTimeScale: true, token: token); }
        catch (OperationCanceledException) { return; }
        Close();
    }
}
