using System.Runtime.CompilerServices;
using System.Text;
using Core.Disposables;
using Core.Ids;
using Core.Stats;
using Engine.Injection;
using Engine.Logging;
using Engine.Loop;
using Engine.Scenes;
using Engine.Tasks;
using Engine.UI;
using Game.Characters;
using Game.World;

namespace Game.Hud;

/// <summary>
/// The cargo bar of the head-up display: the bar shows how full the player's cargo is, the label its space over its
/// capacity, and the list every resource the cargo holds (those in <see cref="ignoreResources"/> aside), refreshed
/// once at the end of a frame however many resources changed in it.
/// </summary>
public sealed class CargoFillIndicator : Behaviour
{
    [Authored] public Slider? fillBar;
    [Authored] public TextLabel? fillLabel;
    [Authored] public TextLabel? resourcesLabel;
    [Authored] public string[] ignoreResources = [];

    private readonly StringBuilder resourcesText = new();
    private PlayableCharacter? character;
    private Cargo? cargo;
    private bool updatePending;
    private Action? updateFillRate;
    private Action? updateResources;
    private Action<IStat>? listenResource;

    /// <summary>The cargo shown, found in the player's hierarchy before the first frame.</summary>
    public Cargo? Cargo => cargo;

    [Inject]
    public void Inject(PlayableCharacter playableCharacter) => character = playableCharacter;

    protected override void Start()
    {
        if (character is null || character.IsDestroyed) return;
        cargo = character.SceneObject.GetComponentInChildren<Cargo>(includeInactive: true);
        if (cargo is null)
        {
            // a world whose player carries nothing: the bar stays as authored
            Log.Warning($"{Name}: the player '{character.Name}' has no cargo to show", this);
            return;
        }
        // a cargo that starts in the same frame has no stats yet: the display binds once it has
        if (cargo.HasStarted) Bind(cargo);
        else BindWhenStartedAsync(cargo, DestroyCancellationToken).Forget();
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask BindWhenStartedAsync(Cargo shown, CancellationToken token)
    {
        try { await FrameTasks.WaitUntil(shown, static c => c.HasStarted || c.IsDestroyed, FrameMoment.Update, token); }
        catch (OperationCanceledException) { return; }
        if (!shown.IsDestroyed) Bind(shown);
    }

    private void Bind(Cargo shown)
    {
        updateFillRate = UpdateFillRate;
        updateResources = UpdateResources;
        listenResource = ListenResource;
        shown.FillRateChanged += updateFillRate;
        Own(shown, updateFillRate, static (c, l) => ((Cargo)c).FillRateChanged -= (Action)l!);
        shown.ResourceAdded += listenResource;
        Own(shown, listenResource, static (c, l) => ((Cargo)c).ResourceAdded -= (Action<IStat>)l!);
        foreach (var resource in shown.Resources.Values) ListenResource(resource);
        UpdateFillRate();
        UpdateResources();
    }

    private bool IsIgnored(string statId)
    {
        foreach (var id in ignoreResources)
            if (IdUtility.EqualsId(id, statId)) return true;
        return false;
    }

    private void ListenResource(IStat resource)
    {
        if (IsIgnored(resource.Id)) return;
        resource.Listen(updateResources!, this);
    }

    /// <summary>The bar and the label: space with its icon over the whole capacity.</summary>
    public void UpdateFillRate()
    {
        if (cargo is null) return;
        if (fillBar != null) fillBar.Value = cargo.FillRate;
        if (fillLabel != null)
        {
            var space = cargo.Space is { } stat ? stat.GetFormattedWithIcon() : "0";
            fillLabel.Text = string.Format("{0}/{1:F0}", space, cargo.SpaceCapacityTotal);
        }
    }

    /// <summary>Schedules the list's refresh at the end of the frame, unless one is pending.</summary>
    public void UpdateResources()
    {
        if (updatePending || cargo is null) return;
        updatePending = true;
        RefreshResourcesAsync(DestroyCancellationToken).Forget();
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask RefreshResourcesAsync(CancellationToken token)
    {
        try { await FrameTasks.EndOfFrame(token); }
        catch (OperationCanceledException) { return; }
        finally { updatePending = false; }
        if (cargo is null || resourcesLabel is null) return;
        resourcesText.Clear();
        foreach (var resource in cargo.Resources.Values)
        {
            if (resource.Value <= 0d || IsIgnored(resource.Id)) continue;
            if (resourcesText.Length > 0) resourcesText.Append(' ');
            resourcesText.Append(resource.GetFormattedWithIcon());
        }
        resourcesLabel.Text = resourcesText.ToString();
    }
}
