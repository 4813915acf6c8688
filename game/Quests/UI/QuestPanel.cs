using System.Globalization;
using Core.Disposables;
using Core.Modals;
using Core.Stats;
using Core.Trade;
using Engine.Injection;
using Engine.Localization;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Game.Settings;

namespace Game.Quests.UI;

/// <summary>
/// One quest on screen: the stat's icon, the localized description with the quest's numbers, the progress bar and
/// percentage, and the look of its phase. Its buttons carry the player's two quest actions: taking a vacant quest and
/// claiming a completed one's reward through the reward window, which archives the quest once it has gone.
/// </summary>
public sealed class QuestPanel : Behaviour
{
    public const string StringsTable = "main";
    /// <summary>Below this the remaining amount shows as nothing.</summary>
    public const double Negligible = 1d / 4096d;

    /// <summary>The look of one phase.</summary>
    [Serializable]
    public sealed class Design
    {
        public bool interactable = true;
        public byte groupOpacity = 255;
        public Color backgroundColor = Color.White;
        public float height = 80f;
        public SceneObject[] activeElements = [];
    }

    [Authored] public AlphaGroup? canvasGroup;
    [Authored] public Graphic? background;
    [Authored] public LayoutElement? layoutElement;
    [Authored] public Image? icon;
    [Authored] public LocalizedTextBinding? description;
    [Authored] public Slider? progressBar;
    [Authored] public TextLabel? progressLabel;
    [Authored] public Button? activateButton;
    [Authored] public Button? archiveButton;
    [Authored] public Modal? rewardModalTemplate;
    [Authored] public Design inactive = new();
    [Authored] public Design vacant = new();
    [Authored] public Design active = new();
    [Authored] public Design completed = new();
    [Authored] public Design archived = new();

    /// <summary>Whole percentages written "62%".</summary>
    private static readonly NumberFormatInfo PercentFormat = new() { PercentPositivePattern = 1, PercentNegativePattern = 1 };

    private ModalsManager? modals;

    public Quest? Quest { get; private set; }

    public Button? ActivateButton => activateButton;

    public Button? ArchiveButton => archiveButton;

    [Inject]
    public void Inject(Quest quest, ModalsManager modals)
    {
        Quest = quest;
        this.modals = modals;
    }

    protected override void Start()
    {
        if (Quest is null) return;
        var stat = Quest.Stat;
        if (icon != null && stat.Info.Icon is { } sprite) icon.Sprite = sprite;
        if (description != null)
        {
            SetVariable("7", stat.GetIconString());
            SetVariable("9", string.Empty);
            var strings = LocalizationSettings.Database;
            foreach (var id in Quest.EnumerateLocalizationIds())
            {
                if (!strings.TryGetEntry(StringsTable, id, out _)) continue;
                description.StringReference.SetReference(StringsTable, id);
                break;
            }
            SetVariable("6", strings.TryGetEntry(StringsTable, stat.Id, out var name) ? name : stat.Id);
            SetVariable("8", string.Empty);
        }
        this.OnClick(activateButton, Activate);
        // a trade button earns the reward itself (its action is authored) and says whether it did
        if (archiveButton != null && archiveButton.TryGetComponent<TradeButton>(out var trade))
        {
            trade.SetWealth(Quest.Reward);
            Action<IWealth?, bool> traded = Archive;
            trade.Traded += traded;
            Own(trade, traded, static (t, h) => ((TradeButton)t).Traded -= (Action<IWealth?, bool>)h!);
        }
        else this.OnClick(archiveButton, Archive);
        stat.ListenNow(UpdateProgress, this);
        Quest.Phase.ListenNow(UpdatePhase, this);
    }

    /// <summary>Takes the quest (only a vacant one moves on).</summary>
    public void Activate() => Quest?.SetPhase(QuestPhase.Active, force: false);

    /// <summary>Claims the reward through the reward window; the quest is archived when the window has gone.</summary>
    public void Archive()
    {
        if (rewardModalTemplate is null || modals is null || Quest?.Reward is not { } reward) return;
        // only a completed quest is claimed: the window pays as it closes, and a quest still running would not be archived
        if (Quest.Phase.Value != QuestPhase.Completed) return;
        var quest = Quest;
        var window = modals.Show(rewardModalTemplate, reward);
        window.Disappeared.AddListener(() => quest.SetPhase(QuestPhase.Archived, force: false));
    }

    /// <summary>The claim through a trade button: a successful earning archives the quest.</summary>
    public void Archive(IWealth? reward, bool success)
    {
        if (success) Quest?.SetPhase(QuestPhase.Archived, force: false);
    }

    public void UpdateProgress(double statValue)
    {
        if (Quest is null) return;
        var info = Quest.Stat.Info;
        var remaining = Quest.Remaining;
        SetVariable("0", remaining > Negligible ? info.Format(remaining) : string.Empty);
        SetVariable("1", info.Format(Quest.RelativeStatValue));
        SetVariable("2", info.Format(Quest.RelativeGoal));
        SetVariable("3", info.Format(statValue));
        SetVariable("4", info.Format(Quest.AbsoluteGoal));
        // the quest's share of the way is not clamped (coins spent after taking it count back): the panel shows 0 to 100 %
        var progress = Math.Clamp(Quest.Progress, 0f, 1f);
        if (progressBar != null) progressBar.SetValueWithoutNotify(progress);
        if (progressLabel != null) progressLabel.Text = progress.ToString("P0", PercentFormat);
    }

    public void UpdatePhase(QuestPhase phase)
    {
        foreach (var design in (ReadOnlySpan<Design>)[inactive, vacant, active, completed, archived]) SetElements(design, false);
        var chosen = phase switch
        {
            QuestPhase.Inactive => inactive,
            QuestPhase.Vacant => vacant,
            QuestPhase.Active => active,
            QuestPhase.Completed => completed,
            QuestPhase.Archived => archived,
            _ => throw new ArgumentOutOfRangeException(nameof(phase), phase, "Not a quest phase."),
        };
        Apply(chosen);
        // the numbers depend on the phase (the goal is fixed when the quest is taken)
        if (Quest != null) UpdateProgress(Quest.Stat.Value);
    }

    public void UpdatePhaseInactive() => UpdatePhase(QuestPhase.Inactive);

    public void UpdatePhaseActive() => UpdatePhase(QuestPhase.Active);

    public void UpdatePhaseCompleted() => UpdatePhase(QuestPhase.Completed);

    public void UpdatePhaseArchived() => UpdatePhase(QuestPhase.Archived);

    private void Apply(Design design)
    {
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = design.groupOpacity / 255f;
            canvasGroup.Interactable = design.interactable;
            canvasGroup.BlocksRaycasts = design.interactable;
        }
        if (background != null) background.Color = design.backgroundColor;
        if (layoutElement != null) layoutElement.PreferredHeight = design.height;
        SetElements(design, true);
    }

    private static void SetElements(Design design, bool on)
    {
        foreach (var element in design.activeElements)
            if (element != null && !element.IsDestroyed) element.SetActive(on);
    }

    private void SetVariable(string name, string value)
    {
        if (description != null && description.StringReference.TryGetVariable<StringVariable>(name, out var variable)) variable.Value = value;
    }
}
