using System.Runtime.CompilerServices;
using Core.Modals;
using Engine.Cameras;
using Engine.Injection;
using Engine.Scenes;
using Engine.Tasks;
using Engine.UI;
using Game.Settings;

namespace Game.Quests.UI;

/// <summary>
/// The quest giver's window, beside its <see cref="Modal"/>: shown with the giver's <see cref="QuestsThreadView"/> and
/// its thread. While it is open the giver's own camera takes the view. It may close by itself when a quest is taken
/// (three frames later, unless the quest completed meanwhile) or when the last quest of a thread without reward is
/// archived.
/// </summary>
public sealed class QuestsThreadModal : Behaviour
{
    public const int DisappearDelayFrames = 3;

    [Authored] public bool disappearOnQuestActivation;
    [Authored] public bool disappearOnAllQuestsArchived;
    [Authored] public Button? closeButton;

    private Modal? modal;
    private VirtualCamera? virtualCamera;
    private bool listening;

    public QuestsThreadView? QuestsThreadView { get; private set; }

    public QuestsThread? QuestsThread { get; private set; }

    [Inject]
    public void Inject(Modal modal, QuestsThreadView questsThreadView, QuestsThread questsThread)
    {
        this.modal = modal;
        QuestsThreadView = questsThreadView;
        QuestsThread = questsThread;
    }

    protected override void Start()
    {
        if (QuestsThreadView != null)
        {
            var cameras = QuestsThreadView.GetComponentsInChildren<VirtualCamera>(includeInactive: true);
            virtualCamera = cameras.FirstOrDefault();
            virtualCamera?.SceneObject.SetActive(true);
        }
        if (QuestsThread != null && (disappearOnQuestActivation || disappearOnAllQuestsArchived))
        {
            QuestsThread.QuestPhaseChanged += OnQuestPhaseChanged;
            listening = true;
        }
        this.OnClick(closeButton, Close);
    }

    public void Close() => modal?.Disappear();

    public void OnQuestPhaseChanged(Quest quest)
    {
        if (disappearOnQuestActivation && quest.Phase.Value == QuestPhase.Active)
            DisappearIfStillActiveAsync(quest, DestroyCancellationToken).Forget();
        if (disappearOnAllQuestsArchived && quest.Phase.Value == QuestPhase.Archived && QuestsThread is { HasReward: false })
            DisappearIfAllQuestsArchived();
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    public async ValueTask DisappearIfStillActiveAsync(Quest quest, CancellationToken token)
    {
        try { await FrameTasks.DelayFrames(DisappearDelayFrames, FrameMoment.Update, token); }
        catch (OperationCanceledException) { return; }
        if (quest.Phase.Value == QuestPhase.Active) modal?.Disappear();
    }

    public void DisappearIfAllQuestsArchived()
    {
        if (QuestsThread is null) return;
        foreach (var quest in QuestsThread.Quests)
            if (quest.Phase.Value != QuestPhase.Archived) return;
        modal?.Disappear();
    }

    protected override void OnDestroy()
    {
        if (virtualCamera != null && !virtualCamera.IsDestroyed) virtualCamera.SceneObject.SetActive(false);
        if (listening && QuestsThread != null) QuestsThread.QuestPhaseChanged -= OnQuestPhaseChanged;
    }
}
