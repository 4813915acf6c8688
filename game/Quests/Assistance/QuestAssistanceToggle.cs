/*
 * Passes the panel's quest to the assistance manager when the toggle beside it is on. The manager
 * comes from injection or else from a parent, and listening begins one frame after Start.
 */
using System.Runtime.CompilerServices;
using Engine.Injection;
using Engine.Scenes;
using Engine.Tasks;
using Engine.UI;
using Game.Quests.UI;

namespace Game.Quests.Assistance;

/// <summary>The switch on a quest panel that asks for help with its quest; switching it off leaves the help running.</summary>
public sealed class QuestAssistanceToggle : Behaviour
{
    [Authored] public QuestPanel? questPanel;

    private QuestsAssistanceManager? questsAssistance;
    private Toggle? toggle;

    [Inject]
    public void Inject(IResolver container) => container.TryResolve(out questsAssistance);

    protected override void Start()
    {
        toggle = GetComponent<Toggle>();
        if (toggle is null) return;
        questsAssistance ??= GetComponentInParent<QuestsAssistanceManager>(includeInactive: true);
        ListenAsync(DestroyCancellationToken).Forget();
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask ListenAsync(CancellationToken token)
    {
        // The wait ends quietly if this object is destroyed first, and no listener is added.
        try { await FrameTasks.NextFrame(token); }
        catch (OperationCanceledException) { return; }
        if (toggle is null) return;
        Action<bool> changed = UpdateAssistance;
        toggle.ValueChanged += changed;
        Own(toggle, changed, static (t, h) => ((Toggle)t).ValueChanged -= (Action<bool>)h!);
        // The event reports only later changes, so a toggle that is already on is handled here.
        UpdateAssistance(toggle.IsOn);
    }

    public void UpdateAssistance(bool isOn)
    {
        // The quest is read at each call, so the panel's current one is used; without a quest or a
        // manager nothing happens.
        if (isOn && questPanel?.Quest is { } quest) questsAssistance?.Assist(quest);
    }
}
