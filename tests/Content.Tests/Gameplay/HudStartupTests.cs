/*
 * Starts the real game in a test host and checks the state in which the gameplay scene's interface
 * opens. The test steps frames until the UIScope is built, resolves the ModalsManager from its
 * container and inspects the only window on the stack. It then compares the window's indicators
 * with objects resolved from the SceneScope, which shows that both scopes share the same player,
 * cargo and level. A fresh data folder makes every value start from zero.
 */
using Content.Hud;
using Core.Modals;
using Engine.Device;
using Engine.Injection;
using Engine.Logging;
using Engine.Loop;
using Engine.UI;
using Game.Hud;
using Game.Scenes;

namespace Content.Tests.Gameplay;

/// <summary>The head-up display of the real gameplay scene: the first window of the scene's interface scope.</summary>
public sealed class HudStartupTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "heapsweep-hud-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingLogSink log = new();
    private readonly TestHost host = new();

    public HudStartupTests()
    {
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = folder;
    }

    public void Dispose()
    {
        // The host goes first, so the game has stopped before its data folder is deleted.
        host.Dispose();
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Looked up anew at each read, so the wait below sees the scope as soon as it exists; null
    /// until then.
    /// </summary>
    private static UIScope? Interface => LifetimeScope.Find<UIScope>();

    [Fact]
    public void The_gameplay_scene_opens_with_the_hud_as_its_only_window_fading_in()
    {
        GameContent.Start(host.Runtime);
        host.StepUntil(() => Interface is { IsBuilt: true }, "the gameplay scene's interface scope", log);

        var ui = Interface!;
        Assert.IsType<SceneScope>(ui.ParentScope);
        var modals = ui.Container!.Resolve<ModalsManager>();
        var hud = Assert.Single(modals.Stack);
        Assert.Same(hud, modals.TopModal.Value);
        Assert.Equal(HudWindow.Name, hud.Name);
        Assert.Equal(100, hud.DrawOrder);
        Assert.Equal("Modals", hud.Transform.Parent!.SceneObject.Name);
        Assert.True(modals.TryFind<HUDModal>(out var window));
        Assert.NotNull(window.WorldMarks);

        // Leaves the fade-in time to finish before the full alpha is checked.
        host.StepSeconds(0.5f);
        Assert.Equal(1f, hud.GetComponent<AlphaGroup>()!.Alpha);
        // the window was injected from the scene: it shows the coins of the scene's player
        var coins = hud.GetComponent<CoinsCounter>()!;
        Assert.NotNull(coins.Stat);
        Assert.Equal("0", coins.valueLabel!.Text);
        // and the player's cargo: empty, out of its whole capacity
        var cargo = hud.GetComponent<CargoFillIndicator>()!;
        Assert.NotNull(cargo.Cargo);
        // Comparing transforms proves that the indicator follows the player's own cargo and not
        // another one in the scene.
        Assert.Same(LifetimeScope.Find<SceneScope>()!.Container!.Resolve<Game.Characters.PlayableCharacter>().Transform, cargo.Cargo.Transform);
        // F0 drops the decimals: an empty cargo with a capacity of 20 reads 0/20 after the sprite.
        Assert.Equal($"<sprite name=space> 0/{cargo.Cargo.SpaceCapacityTotal:F0}", cargo.fillLabel!.Text);
        Assert.True(cargo.Cargo.SpaceCapacityTotal > 0d);
        Assert.Equal(0f, cargo.fillBar!.Value);
        Assert.Equal(string.Empty, cargo.resourcesLabel!.Text);
        // and the scene's player level: the first level, none of its experience yet
        var level = hud.GetComponent<PlayerLevelIndicator>()!;
        Assert.Same(LifetimeScope.Find<SceneScope>()!.Container!.Resolve<Game.World.PlayerLevel>(), level.PlayerLevel);
        Assert.Equal("0", level.levelLabel!.Text);
        Assert.Equal($"0/{level.PlayerLevel!.NextLevelExperience}", level.experienceLabel!.Text);
        Assert.Equal(0f, level.progress!.Value);
        Assert.Empty(log.Errors);
        Assert.Empty(log.Exceptions);
    }
}
