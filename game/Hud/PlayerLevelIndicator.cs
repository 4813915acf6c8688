using System.Runtime.CompilerServices;
using Core.Disposables;
using Core.Stats;
using Engine.Injection;
using Engine.Loop;
using Engine.Scenes;
using Engine.Tasks;
using Engine.UI;
using Game.World;

namespace Game.Hud;

/// <summary>
/// The level bar of the head-up display: the player's level, and the experience over the experience the next level
/// begins at, as a label and as the bar's share. At the last level there is no next one: the label shows the
/// experience alone and the bar is full.
/// </summary>
public sealed class PlayerLevelIndicator : Behaviour
{
    [Authored] public TextLabel? levelLabel;
    [Authored] public TextLabel? experienceLabel;
    [Authored] public Slider? progress;

    private PlayerLevel? playerLevel;
    private Action<double>? updateLevel;
    private Action<double>? updateExperience;

    /// <summary>The level shown, injected.</summary>
    public PlayerLevel? PlayerLevel => playerLevel;

    [Inject]
    public void Inject(PlayerLevel level) => playerLevel = level;

    protected override void Start()
    {
        if (playerLevel is null || playerLevel.IsDestroyed) return;
        // the level's stats exist once it has started, which may be later in this frame; one that never starts (it
        // has no root entity to live on, and has logged that) leaves the bar as authored
        if (playerLevel.HasStarted) Bind(playerLevel);
        else BindWhenStartedAsync(playerLevel, DestroyCancellationToken).Forget();
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask BindWhenStartedAsync(PlayerLevel shown, CancellationToken token)
    {
        try { await FrameTasks.WaitUntil(shown, static l => l.HasStarted || l.IsDestroyed, FrameMoment.Update, token); }
        catch (OperationCanceledException) { return; }
        if (!shown.IsDestroyed) Bind(shown);
    }

    private void Bind(PlayerLevel shown)
    {
        // a player level away from the root entity has said so and has no stats: the bar stays as authored
        if (shown.Level is not { } level || shown.Experience is not { } experience) return;
        updateLevel = UpdateLevel;
        updateExperience = UpdateExperience;
        level.ListenNow(updateLevel, this);
        experience.ListenNow(updateExperience, this);
    }

    /// <summary>The level label; the next level's experience changes with the level, so the experience is shown again.</summary>
    public void UpdateLevel(double level)
    {
        if (playerLevel?.Level is not { } stat) return;
        if (levelLabel != null) levelLabel.Text = stat.Info.Format(level);
        if (playerLevel.Experience is { } experience) UpdateExperience(experience.Value);
    }

    /// <summary>The experience label ("experience/next") and the bar's share of the next level's experience.</summary>
    public void UpdateExperience(double experience)
    {
        if (playerLevel?.Experience is not { } stat) return;
        var next = playerLevel.NextLevelExperience;
        var last = next >= PlayerLevel.NoNextLevel;
        if (experienceLabel != null)
            experienceLabel.Text = last ? stat.Info.Format(experience) : stat.Info.Format(experience) + "/" + stat.Info.Format(next);
        if (progress != null) progress.Value = last ? 1f : next > 0d ? (float)Math.Clamp(experience / next, 0d, 1d) : 1f;
    }
}
