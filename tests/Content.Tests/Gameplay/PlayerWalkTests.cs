using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Content.Scenes;
using Engine.Device;
using Engine.Injection;
using Engine.Input;
using Engine.Logging;
using Engine.Loop;
using Game.Characters;
using Game.Entities;
using Game.Scenes;

namespace Content.Tests.Gameplay;

/// <summary>The player in the real gameplay scene, steered by the keyboard axes, and its position kept across runs.</summary>
public sealed class PlayerWalkTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "heapsweep-walk-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingLogSink log = new();

    public PlayerWalkTests()
    {
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = folder;
    }

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private string SceneSave => Path.Combine(folder, "Scene-" + GameplayScene.SceneEntityId + ".save");

    /// <summary>The game started in a test host with a fake keyboard, up to the player's first frame.</summary>
    private sealed class Run : IDisposable
    {
        public readonly TestHost Host = new();
        public readonly FakeInput Keys = new();

        public Run()
        {
            Host.Runtime.Input.AddSource(Keys);
            GameContent.Start(Host.Runtime);
            StepUntil(() => Player?.MoveSpeed != null, "the player's first frame");
        }

        public Character? Player
        {
            get
            {
                var scope = LifetimeScope.Find<SceneScope>();
                if (scope?.sceneEntity is not { } scene || !scene.TryGetEntity(GameplayScene.PlayerId, out var player)) return null;
                return player.TryGetBehaviour<Character>(out var character) && character.HasStarted ? character : null;
            }
        }

        // save files are written by worker threads, so frames go on until the condition holds
        public void StepUntil(Func<bool> condition, string what)
        {
            var watch = Stopwatch.StartNew();
            while (!condition())
            {
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "Timed out waiting for " + what);
                Host.Step();
                if (Host.Time.FrameCount % 50 == 0) Thread.Sleep(1);
            }
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Holding_right_walks_the_player_at_its_move_speed_and_the_next_run_starts_where_it_stopped()
    {
        Vector3 stopped;
        using (var run = new Run())
        {
            var player = run.Player!;
            var speed = (float)player.MoveSpeed!.Value;
            Assert.Equal(4f, speed);
            var start = player.Transform.Position;

            run.Keys.Hold(Key.D);
            run.Host.StepSeconds(1f);
            var walked = player.Transform.Position - start;
            // the input is read after the frame's updates, so the first frame of the second stands still
            Assert.InRange(walked.X, speed * 0.95f, speed * 1.01f);
            Assert.Equal(0f, walked.Z, 0.01f);
            Assert.Equal(speed, player.Velocity.Value.X, 0.001f);
            Assert.Equal(speed, player.animator!.GetFloat(Character.PropSpeed), 0.001f);
            Assert.True(Vector3.Dot(player.Transform.Forward, Vector3.UnitX) > 0.95f);

            run.Keys.Release(Key.D);
            run.Host.Step(2);
            var halted = player.Transform.Position;
            run.Host.Step(10);
            Assert.Equal(halted, player.Transform.Position);
            Assert.Equal(Vector3.Zero, player.Velocity.Value);
            Assert.Equal(0f, player.animator!.GetFloat(Character.PropSpeed));

            // a step up too, so that both saved coordinates have changed
            run.Keys.Hold(Key.W);
            run.Host.StepSeconds(0.25f);
            run.Keys.Release(Key.W);
            run.Host.Step(2);
            stopped = player.Transform.Position;
            Assert.True(stopped.Z > halted.Z + 0.5f);

            run.StepUntil(() => SavedPosition() is { } saved && Vector2.Distance(saved, new Vector2(stopped.X, stopped.Z)) < 1e-3f,
                $"the saved position (files: {string.Join(", ", Directory.GetFiles(folder).Select(Path.GetFileName))}; {(File.Exists(SceneSave) ? File.ReadAllText(SceneSave) : "")}; log: {string.Join(" | ", log.Messages)})");
        }

        using (var again = new Run())
        {
            var position = again.Player!.Transform.Position;
            Assert.Equal(stopped.X, position.X, 1e-3f);
            Assert.Equal(stopped.Z, position.Z, 1e-3f);
            Assert.True(again.Player.Agent!.IsOnNavMesh);
        }
        Assert.Empty(log.Errors);
        Assert.Empty(log.Exceptions);
    }

    [Fact]
    public void Dragging_the_mouse_pushes_the_on_screen_stick_and_walks_the_player()
    {
        using var run = new Run();
        // the loading screen fades out over the scene's first frames and takes the presses until it has gone
        run.Host.StepSeconds(3f);
        var player = run.Player!;
        var start = player.Transform.Position;
        var stick = LifetimeScope.Find<SceneScope>()!.GetComponentsInChildren<ScreenStick>(includeInactive: false)[0];

        // pressed anywhere: the stick moves under the pointer; dragged a full radius to the right: full speed along +X
        run.Keys.PointerDown(InputSystem.MousePointerId, new Vector2(500f, 400f));
        run.Host.Step();
        Assert.Single(stick.Fingers);
        run.Keys.PointerMove(InputSystem.MousePointerId, new Vector2(650f, 400f));
        run.Host.StepSeconds(0.5f);
        Assert.Equal(player.MoveSpeed!.Value, player.Velocity.Value.X, 0.01f);
        Assert.Equal(0f, player.Velocity.Value.Z, 0.01f);
        Assert.True(player.Transform.Position.X > start.X + 1.5f);

        run.Keys.PointerUp(InputSystem.MousePointerId, new Vector2(650f, 400f));
        run.Host.Step(2);
        Assert.Empty(stick.Fingers);
        Assert.Equal(Vector3.Zero, player.Velocity.Value);
    }

    [Fact]
    public void The_fences_keep_the_player_inside_the_world()
    {
        using var run = new Run();
        run.Keys.Hold(Key.A);
        // north-west: the backyard's fence cuts the south off
        run.Keys.Hold(Key.W);
        run.Host.StepSeconds(12f);
        var position = run.Player!.Transform.Position;
        Assert.InRange(position.X, -GameplayScene.HalfSize, -GameplayScene.HalfSize + 2f);
        Assert.InRange(position.Z, GameplayScene.HalfSize - 2f, GameplayScene.HalfSize);
        Assert.True(run.Player.Agent!.IsOnNavMesh);
    }

    /// <summary>The player's saved (PosX, PosZ) in the scene's save file, when it holds them.</summary>
    private Vector2? SavedPosition()
    {
        if (!File.Exists(SceneSave)) return null;
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllText(SceneSave));
            if (!json.RootElement.TryGetProperty("Children", out var children) || !children.TryGetProperty(GameplayScene.PlayerId, out var player)) return null;
            var stats = player.GetProperty("Stats");
            if (!stats.TryGetProperty(PersistentPosition.IdPosX, out var x) || !stats.TryGetProperty(PersistentPosition.IdPosZ, out var z)) return null;
            return new Vector2((float)x.GetDouble(), (float)z.GetDouble());
        }
        catch (Exception e) when (e is IOException or JsonException) { return null; }
    }
}
