using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Content.Scenes;
using Core.Messages;
using Core.Stats;
using Engine.Injection;
using Engine.Input;
using Engine.Logging;
using Engine.Loop;
using Game.Autoplay;
using Game.Characters;
using Game.Entities;
using Game.Scenes;
using Game.World;

namespace Content.Tests.Gameplay;

/// <summary>
/// The real game on the test host, up to the first frame of the gameplay scene's player, with a fake game pad whose
/// stick a test holds: walking to points by the navigation mesh, standing, reading the world's state and the
/// scene's save file. Frames go on while save files are written by worker threads, so the waits that depend on
/// them are bounded by the wall clock too.
/// </summary>
internal sealed class GameplayRun : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    public readonly TestHost Host = new(FrameSeconds);
    public readonly FakeInput Pad = new();
    public readonly List<GameMessage> Messages = [];
    private readonly CapturingLogSink log;
    private readonly AutoplaySteering steering;

    /// <param name="newPlayer">
    /// Whether the run is a new player's, with the tutorial; otherwise (for tests of everything else) the folder is that
    /// of a player who has finished it, unless it holds a tutorial save already.
    /// </param>
    /// <param name="seed">The game's chance for this run (the test host starts every runtime with the default seed).</param>
    public GameplayRun(string folder, CapturingLogSink log, bool newPlayer = false, int? seed = null)
    {
        if (seed is { } chance) Engine.Mathematics.GameRandom.Reset(chance);
        // the game's saves go to the run's folder, never to a folder an earlier test (or the player) left set
        Engine.Device.Application.PersistentDataPath = folder;
        this.log = log;
        Folder = folder;
        if (!newPlayer) TutorialDone(folder);
        Host.Runtime.Input.AddSource(Pad);
        steering = new AutoplaySteering(Host.Runtime.Navigation);
        GameContent.Start(Host.Runtime);
        StepUntil(() => Ready, "the player's and the heaps' first frames");
        Scope.Container!.Resolve<IMessageReceiver<GameMessage>>().Listen(Messages.Add);
    }

    public string Folder { get; }

    public SceneScope Scope => LifetimeScope.Find<SceneScope>() ?? throw new InvalidOperationException("No gameplay scene.");

    public SceneEntity Scene => Scope.sceneEntity!;

    public Character Player => Scene.GetComponentInChildren<PlayableCharacter>()!.Character!;

    public Impactor Vacuum => Player.GetComponent<Impactor>()!;

    public Cargo Cargo => Player.GetComponent<Cargo>()!;

    public CargoConverter Converter => Scene.GetComponentInChildren<CargoConverter>()!;

    /// <summary>The heaps by rank (1 to 3).</summary>
    public GarbageSpawner Heap(int rank) =>
        Scene.GetComponentsInChildren<GarbageSpawner>().Single(h => h.GetComponent<Entity>()!.Rank == rank);

    public double Coins => Scene.TryGet("Coins", out var coins) ? coins.Value : 0d;

    public IStat SceneStat(string id) => Scene.TryGet(id, out var stat) ? stat : throw new InvalidOperationException($"The scene has no stat {id}.");

    public Vector3 Position => Player.Transform.Position;

    private string PositionText => LifetimeScope.Find<SceneScope>()?.sceneEntity?.GetComponentInChildren<PlayableCharacter>() is { } p ? p.Transform.Position.ToString() : "nowhere yet";

    private bool Ready
    {
        get
        {
            if (LifetimeScope.Find<SceneScope>()?.sceneEntity is not { } scene) return false;
            var playable = scene.GetComponentInChildren<PlayableCharacter>();
            if (playable?.Character is not { HasStarted: true, MoveSpeed: not null } character) return false;
            if (character.GetComponent<Cargo>() is not { Space: not null }) return false;
            var heaps = scene.GetComponentsInChildren<GarbageSpawner>();
            return heaps.Length > 0 && heaps.All(h => h.HasStarted && h.HasInstances);
        }
    }

    public void StepUntil(Func<bool> condition, string what, float gameSeconds = 60f, float wallSeconds = 60f)
    {
        var watch = Stopwatch.StartNew();
        var until = Host.Time.TimeAsDouble + gameSeconds;
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(wallSeconds) || Host.Time.TimeAsDouble > until)
                Assert.Fail($"Timed out waiting for {what} (player at {PositionText}); log: {string.Join(" | ", log.Entries.Select(e => e.FullText).TakeLast(20))}");
            Host.Step();
            if (Host.Time.FrameCount % 50 == 0) Thread.Sleep(1);
        }
    }

    /// <summary>Holds the stick toward <paramref name="target"/> (along the navigation mesh) until the player is within <paramref name="radius"/>, then lets go.</summary>
    public void WalkTo(Vector3 target, float radius, string what)
    {
        WalkUntil(target, radius, null, what);
        Host.Step(2);
    }

    /// <summary>Walks toward <paramref name="target"/> until <paramref name="done"/> holds (or, without it, until within <paramref name="radius"/>), then lets go.</summary>
    public void WalkUntil(Vector3 target, float radius, Func<bool>? done, string what)
    {
        steering.Reset();
        StepUntil(() =>
        {
            if (done?.Invoke() == true) return true;
            Pad.SetStick(steering.Toward(Position, target, radius, (float)Host.Time.TimeAsDouble, out var arrived));
            return done is null && arrived;
        }, what, gameSeconds: 30f);
        Pad.SetStick(Vector2.Zero);
    }

    /// <summary>Walks until the vacuum's centre is over <paramref name="point"/>.</summary>
    public void BringVacuumOver(Vector3 point, string what)
    {
        var ahead = Vacuum.WorldCenter - Position;
        ahead.Y = 0f;
        // first near it, then straight at it, so that the vacuum leads
        WalkTo(point, ahead.Length() + 0.3f, what);
        StepUntil(() =>
        {
            var offset = point - Vacuum.WorldCenter;
            offset.Y = 0f;
            if (offset.Length() < 0.3f) return true;
            var toward = point - Position;
            Pad.SetStick(Vector2.Normalize(new Vector2(toward.X, toward.Z)) * 0.4f);
            return false;
        }, what, gameSeconds: 10f);
        Pad.SetStick(Vector2.Zero);
        Host.Step(2);
    }

    /// <summary>The scene's save file as JSON, when it can be read.</summary>
    public JsonElement? SavedScene()
    {
        var path = Path.Combine(Folder, "Scene-" + GameplayScene.SceneEntityId + ".save");
        if (!File.Exists(path)) return null;
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllText(path));
            return json.RootElement.Clone();
        }
        catch (Exception e) when (e is IOException or JsonException) { return null; }
    }

    public static double? Saved(JsonElement? scene, params string[] path)
    {
        if (scene is not { } element) return null;
        foreach (var key in path)
        {
            if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty(key, out element)) return null;
        }
        return element.ValueKind == JsonValueKind.Number ? element.GetDouble() : null;
    }

    /// <summary>Makes <paramref name="folder"/> that of a player who has finished the tutorial, unless it holds a tutorial save.</summary>
    public static void TutorialDone(string folder)
    {
        var path = Path.Combine(folder, "Tutorial.save");
        if (File.Exists(path)) return;
        Directory.CreateDirectory(folder);
        var ids = Content.Tutorial.GameTutorial.Scenarios().Select(s => s.Id);
        File.WriteAllText(path, JsonSerializer.Serialize(new { CompletedScenarios = ids }));
    }

    public void Dispose() => Host.Dispose();
}
