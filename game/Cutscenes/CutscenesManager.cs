using Core.Disposables;
using Core.Messages;
using Core.Modals;
using Engine.Injection;
using Engine.Logging;
using Engine.Scenes;

namespace Game.Cutscenes;

/// <summary>
/// The interface's side of cutscenes: while one plays, every open window is switched off and the cutscene's overlay is
/// shown instead; when it ends the windows come back and the overlay leaves (animated). With
/// <see cref="waitForOpenWindows"/> a cutscene that comes while the player is busy in a window (more than the bottom
/// window is open) waits until those windows have closed.
/// </summary>
public sealed class CutscenesManager : Behaviour
{
    [Authored] public bool waitForOpenWindows;

    private readonly Dictionary<CutsceneMessage, Modal> cutsceneModals = new(ReferenceEqualityComparer.Instance);
    private readonly List<CutsceneMessage> waiting = [];
    private IMessageReceiver<CutsceneMessage>? cutsceneListener;
    private ModalsManager? modals;

    /// <summary>The overlays of the cutscenes playing now.</summary>
    public IReadOnlyDictionary<CutsceneMessage, Modal> Overlays => cutsceneModals;

    [Inject]
    public void Inject(IMessageReceiver<CutsceneMessage> listener, ModalsManager modalsManager)
    {
        cutsceneListener = listener;
        modals = modalsManager;
    }

    protected override void Start() => cutsceneListener?.Listen(OnCutscene, this);

    /// <summary>The cutscenes waiting for the player's windows to close.</summary>
    public IReadOnlyList<CutsceneMessage> Waiting => waiting;

    private void OnCutscene(CutsceneMessage message)
    {
        if (modals is null || !message.IsPlaying.Value || cutsceneModals.ContainsKey(message)) return;
        if (waitForOpenWindows && modals.Stack.Count > 1)
        {
            if (!waiting.Contains(message)) waiting.Add(message);
            return;
        }
        Begin(message);
    }

    protected override void Update()
    {
        if (waiting.Count == 0 || modals is null || modals.Stack.Count > 1) return;
        var message = waiting[0];
        waiting.RemoveAt(0);
        if (message.IsPlaying.Value && !cutsceneModals.ContainsKey(message)) Begin(message);
    }

    private void Begin(CutsceneMessage message)
    {
        if (modals is null) return;
        if (message.CutsceneModalTemplate is not Modal template)
        {
            Log.Error($"The cutscene overlay {message.CutsceneModalTemplate.Name} is not a window.");
            return;
        }
        message.IsPlaying.Listen(playing =>
        {
            if (!playing) Finish(message);
        }, this);
        var stack = modals.Stack;
        for (var i = 0; i < stack.Count; i++)
            if (!stack[i].IsDestroyed) stack[i].SceneObject.SetActive(false);
        cutsceneModals[message] = modals.Show(template, message);
    }

    private void Finish(CutsceneMessage message)
    {
        if (modals is null || !cutsceneModals.Remove(message, out var overlay)) return;
        var stack = modals.Stack;
        for (var i = stack.Count - 1; i >= 0; i--)
        {
            var modal = stack[i];
            if (modal.IsDestroyed) continue;
            if (ReferenceEquals(modal, overlay))
            {
                if (!modal.IsDisappearing.Value) modal.Disappear();
            }
            else modal.SceneObject.SetActive(true);
        }
    }
}
