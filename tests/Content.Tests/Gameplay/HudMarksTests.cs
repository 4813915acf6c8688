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

    /// <summary>Where the centre of <paramref name="mark"/> is on the screen, 0 to 1 on both axes.</summary>
    private static System.Numerics.Vector2 OnScreen(BaseMark mark)
    {
        Engine.Scenes.Transform top = mark.Transform;
        while (top.Parent is Engine.UI.RectTransform parent) top = parent;
        return ((Engine.UI.RectTransform)mark.Transform).CanvasRect.Center / ((Engine.UI.RectTransform)top).Rect.Size;
    }

    private readonly struct Tolerance(float within) : IEqualityComparer<System.Numerics.Vector2>
    {
        public bool Equals(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => System.Numerics.Vector2.Distance(a, b) <= within;
        public int GetHashCode(System.Numerics.Vector2 v) => 0;
    }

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
        // far from the base, in the field's north-west, the base lies off the screen: the mark sits at the edge of its
        // layer, wholly on the screen
        run.WalkTo(new System.Numerics.Vector3(-8f, 0f, 10f), 1.5f, "the player far from the base");
        run.Host.Step(2);
        Assert.False(mark.IsInside);
        var edge = OnScreen(mark);
        Assert.True(edge.X is > 0.05f and < 0.95f && edge.Y is > 0.09f and < 0.91f, $"{edge}");
        Assert.True(MathF.Abs(edge.X - 0.5f) > 0.42f || MathF.Abs(edge.Y - 0.5f) > 0.38f, $"{edge}");
        // near the base it floats over it
        run.WalkTo(GameplayWorld.BasePosition + new System.Numerics.Vector3(-1f, 0f, 2f), 1f, "the player near the base");
        var seen = Engine.Cameras.Camera.Main!.WorldToViewportPoint(mark.Pivot!.TransformPoint(mark.Mark!.localOffset));
        Assert.True(mark.IsInside, $"{seen} {OnScreen(mark)}");
        Assert.Equal(new System.Numerics.Vector2(seen.X, seen.Y), OnScreen(mark), new Tolerance(0.01f));

        var level = run.Scope.rootEntity!.GetComponent<Game.World.PlayerLevel>()!;
        var levels = burst.Bursts;
        var chimes = burst.Chimes;
        Assert.Equal(0f, burst.banner!.Alpha);
        level.Experience!.Value = level.NextLevelExperience;
        Assert.Equal(levels + 1, burst.Bursts);
        // the burst plays under the badge's number
        Assert.NotNull(burst.badge!.GetChild(0).SceneObject.GetComponent<FlatRainbowFill>());
        // a chime rings, and the banner under the level bar names the new level, then fades away
        Assert.Equal(chimes + 1, burst.Chimes);
        run.Host.StepSeconds(0.5f);
        Assert.Equal(1f, burst.banner.Alpha);
        Assert.Equal(1f, burst.banner.Transform.LocalScale.X, 3);
        Assert.Equal($"Level {level.Level!.Value}!", burst.bannerLabel!.GetComponent<Engine.UI.TextLabel>()!.Text);
        run.Host.StepSeconds(2f);
        Assert.Equal(0f, burst.banner.Alpha);
        Assert.Empty(log.Errors);
    }
}
