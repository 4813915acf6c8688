using Core.Disposables;
using Core.Modals;
using Core.Trade;
using Engine.Injection;
using Engine.Localization;
using Engine.Scenes;
using Engine.UI;
using Game.Settings;

namespace Game.Quests.UI;

/// <summary>
/// A quest thread on screen: its title and description, a panel for every quest of it in order, and the thread's
/// own reward with the button that claims it (through the reward window) once all quests are archived.
/// </summary>
public sealed class QuestsThreadPanel : Behaviour
{
    /// <summary>The objects switched on in one phase of the thread.</summary>
    [Serializable]
    public sealed class Design
    {
        public SceneObject[] activeElements = [];
    }

    [Authored] public LocalizedTextBinding? titleLabel;
    [Authored] public LocalizedTextBinding? descriptionLabel;
    [Authored] public QuestPanel? questTemplate;
    [Authored] public RectTransform? questsPlace;
    [Authored] public SceneObject? rewardUI;
    /// <summary>Shows the thread's reward.</summary>
    [Authored] public TextLabel? rewardLabel;
    [Authored] public Button? archiveButton;
    [Authored] public Modal? rewardModalTemplate;
    [Authored] public Design active = new();
    [Authored] public Design completed = new();
    [Authored] public Design archived = new();

    private IResolver? container;
    private ModalsManager? modals;
    private Exchange? exchange;
    private readonly List<QuestPanel> panels = [];

    public QuestsThread? QuestsThread { get; private set; }

    public IReadOnlyList<QuestPanel> QuestPanels => panels;

    [Inject]
    public void Inject(IResolver container, QuestsThread questsThread, ModalsManager modals, Exchange exchange)
    {
        this.container = container;
        QuestsThread = questsThread;
        this.modals = modals;
        this.exchange = exchange;
    }

    protected override void Start()
    {
        if (QuestsThread is not { } thread || container is null) return;
        titleLabel?.SetEntry("QuestsThread_" + thread.Id + "_Title");
        descriptionLabel?.SetEntry("QuestsThread_" + thread.Id + "_Desc");
        if (questTemplate != null)
        {
            foreach (var quest in thread.Quests)
            {
                var scope = new InstanceResolver(container, quest, container.Name + "/Quest " + quest.Index);
                var panel = scope.Instantiate(questTemplate, questsPlace ?? Transform);
                panel.Own(scope);
                panels.Add(panel);
            }
        }
        if (thread.HasReward)
        {
            if (rewardLabel != null && exchange != null) rewardLabel.Text = QuestRewardPanel.Format(exchange, thread.Reward!);
            if (archiveButton != null && archiveButton.TryGetComponent<TradeButton>(out var trade))
            {
                trade.SetWealth(thread.Reward);
                Action<IWealth?, bool> traded = Archive;
                trade.Traded += traded;
                Own(trade, traded, static (t, h) => ((TradeButton)t).Traded -= (Action<IWealth?, bool>)h!);
            }
            else this.OnClick(archiveButton, Archive);
        }
        else rewardUI?.SetActive(false);
        thread.Phase.ListenNow(UpdatePhase, this);
    }

    public void UpdatePhase(QuestPhase phase)
    {
        foreach (var design in (ReadOnlySpan<Design>)[active, completed, archived]) SetElements(design, false);
        SetElements(phase switch
        {
            QuestPhase.Completed => completed,
            QuestPhase.Archived => archived,
            _ => active,
        }, true);
    }

    /// <summary>Claims the thread's reward through the reward window; the thread is archived when it has gone.</summary>
    public void Archive()
    {
        if (rewardModalTemplate is null || modals is null || QuestsThread is not { Reward: { } reward } thread) return;
        if (thread.Phase.Value != QuestPhase.Completed) return;
        var window = modals.Show(rewardModalTemplate, reward);
        window.Disappeared.AddListener(() => thread.Archive(force: false));
    }

    /// <summary>The claim through a trade button: a successful earning archives the thread.</summary>
    public void Archive(IWealth? reward, bool success)
    {
        if (success) QuestsThread?.Archive(force: false);
    }

    private static void SetElements(Design design, bool on)
    {
        foreach (var element in design.activeElements)
            if (element != null && !element.IsDestroyed) element.SetActive(on);
    }
}
