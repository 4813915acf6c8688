using Content.Scenes;
using Core.Modals;
using Engine.Injection;
using Engine.Logging;
using Game.Hud;
using Game.Scenes;

namespace Content.Tests.Gameplay;

/// <summary>The head-up display's marks in the real gameplay scene: the base marker and the level's celebration.</summary>
public sealed class HudMarksTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "heapsweep-marks-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingLogSink log = new();

    public HudMarksTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_base_marker_points_at_the_base_and_grows_with_the_cargo_and_a_new_level_is_celebrated()
    {
        using var run = new GameplayRun(folder, log);
        var modals = LifetimeScope.Find<UIScope>()!.Container!.Resolve<ModalsManager>();
        Assert.True(modals.TryFind<HUDModal>(out var hud));
        var mark = hud.WorldMarks!.GetComponentInChildren<BaseMark>()!;
        var burst = hud.GetComponent<LevelUpBurst>()!;
        run.Host.Step(2);
        Assert.Same(run.Scene.Transform.Find(GameplayWorld.BaseId), mark.Pivot);
        Assert.Equal(0f, mark.Transform.LocalScale.X);

        run.Cargo.GetResource(Game.World.Cargo.IdSpace).Value = run.Cargo.SpaceCapacityTotal;
        Assert.Equal(1f, mark.Transform.LocalScale.X, 4);

        var level = run.Scope.rootEntity!.GetComponent<Game.World.PlayerLevel>()!;
        var levels = burst.Bursts;
        level.Experience!.Value = level.NextLevelExperience;
        Assert.Equal(levels + 1, burst.Bursts);
        // the burst plays under the badge's number
        Assert.NotNull(burst.badge!.GetChild(0).SceneObject.GetComponent<FlatRainbowFill>());
        run.Host.StepSeconds(2f);
        Assert.Empty(log.Errors);
    }
}
