using Core.Modals;
using Core.Stats;
using Engine;
using Engine.Injection;
using Engine.Scenes;
using Engine.UI;
using Game.Entities;

namespace Game.Cheats;

/// <summary>
/// The developer window: a button that switches the frame-rate indicator on or off (the window closes after it), and
/// for every resource a "+" button that multiplies the scene's amount by ten (from below 1: 10) and a "-" button that
/// divides it by ten (from 1 or less: 0), four resources to a group. It changes the scene entity's stats directly,
/// outside the rules of trade.
/// </summary>
public sealed class CheatsModal : Behaviour
{
    public const string BasicGroup = "Basic";
    public const string ResourcesGroup = "Resources";
    public const string FpsLabel = "FPS";
    public const int ResourcesPerGroup = 4;

    [Authored] public SceneObject? fpsIndicatorTemplate;
    [Authored] public Button? buttonTemplate;
    [Authored] public RectTransform? groupTemplate;
    [Authored] public RectTransform? groupsPlace;

    private readonly Dictionary<string, RectTransform> groups = new(StringComparer.Ordinal);
    private IResolver? container;
    private StatsInfo? statsInfo;
    private SceneEntity? sceneEntity;
    private ModalsManager? modals;
    private SceneObject? fpsIndicator;

    /// <summary>The groups made so far, by id, in the order of their first use.</summary>
    public IReadOnlyDictionary<string, RectTransform> Groups => groups;

    /// <summary>The indicator this window made; none before the first press of "FPS".</summary>
    public SceneObject? FpsIndicator => fpsIndicator;

    [Inject]
    public void Inject(IResolver resolver, StatsInfo stats, SceneEntity scene, ModalsManager modalsManager)
    {
        container = resolver;
        statsInfo = stats;
        sceneEntity = scene;
        modals = modalsManager;
    }

    protected override void Start()
    {
        if (fpsIndicatorTemplate != null) AddButton(BasicGroup, FpsLabel, ToggleIndicator);
        if (statsInfo is null) return;
        var i = 0;
        foreach (var id in statsInfo.GetGroupInfo(ResourcesGroup).StatIds)
        {
            var info = statsInfo.GetStatInfo(id);
            var groupId = ResourcesGroup + (i / ResourcesPerGroup).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var resource = id;
            AddButton(groupId, "+" + info.GetIconString(), () => AddTo(resource));
            AddButton(groupId, "-" + info.GetIconString(), () => TakeFrom(resource));
            i++;
        }
    }

    /// <summary>A new button captioned <paramref name="label"/> in the group <paramref name="groupId"/> (made on first use).</summary>
    public Button AddButton(string groupId, string label, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (buttonTemplate == null || groupTemplate == null) throw new InvalidOperationException($"{Name}: the cheats window has no button or group template.");
        if (!groups.TryGetValue(groupId, out var group))
        {
            group = SceneObject.Instantiate(groupTemplate, groupsPlace);
            groups.Add(groupId, group);
        }
        var button = SceneObject.Instantiate(buttonTemplate, group);
        var caption = button.GetComponentInChildren<TextLabel>(includeInactive: true);
        if (caption != null) caption.Text = label;
        button.AddClickHandler(callback);
        return button;
    }

    /// <summary>The scene's amount of <paramref name="id"/> times ten; 10 from below 1 (or not a number).</summary>
    public void AddTo(string id)
    {
        if (sceneEntity is null) return;
        var stat = ((IStatsManager)sceneEntity).GetOrCreate(id);
        var value = stat.Value;
        stat.Value = value < 1d || double.IsNaN(value) ? 10d : value * 10d;
    }

    /// <summary>The scene's amount of <paramref name="id"/> divided by ten; 0 from 1 or less.</summary>
    public void TakeFrom(string id)
    {
        if (sceneEntity is null) return;
        var stat = ((IStatsManager)sceneEntity).GetOrCreate(id);
        var value = stat.Value;
        stat.Value = value > 1d ? value / 10d : 0d;
    }

    private void ToggleIndicator()
    {
        if (fpsIndicator is { IsDestroyed: false }) EngineObject.Destroy(fpsIndicator);
        else if (fpsIndicatorTemplate != null && container != null && modals is { Stack.Count: > 0 })
            fpsIndicator = container.Instantiate(fpsIndicatorTemplate, modals.Stack[0].Transform);
        if (TryGetComponent<Modal>(out var modal)) modal.Disappear();
    }
}
