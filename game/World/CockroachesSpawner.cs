using System.Numerics;
using System.Runtime.CompilerServices;
using Core.PropertyTree;
using Core.Utility;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Scenes;
using Engine.Tasks;
using Game.Entities;

namespace Game.World;

/// <summary>
/// Keeps one cockroach of each of its groups' skins alive in its zone (the spawner entity's parent) while any heap of
/// the zone holds garbage: every spawn period it brings back the missing ones, near a piece of garbage when there is
/// one, else somewhere in its habitat. A zone without garbage gets no new cockroaches.
/// </summary>
public sealed class CockroachesSpawner : Spawner, Spawner.ISpawnPlacement
{
    public const string IdSkin = "Skin";
    public const string IdSpawnPeriod = "SpawnPeriod";

    /// <summary>The area the cockroaches roam when they do not visit garbage.</summary>
    [Authored] public Collider? habitatBounds;

    private readonly List<GarbageSpawner> garbageSpawners = [];
    private readonly List<(string Skin, int Count)> spawnables = [];
    private CancellationTokenSource? spawnLoop;
    private Action<int>? updateSpawn;
    private bool isStarted;

    public override string BehaviourId => "CockroachSpawn";

    public override Severity ConfigSeverity => Severity.Required;

    /// <summary>Seconds between two spawns of the missing cockroaches.</summary>
    public float SpawnPeriod { get; private set; }

    /// <summary>The heaps of the zone.</summary>
    public IReadOnlyList<GarbageSpawner> GarbageSpawners => garbageSpawners;

    /// <summary>The (skin, maximum count) of every group for the spawner's rank; the count is always 1.</summary>
    public IReadOnlyList<(string Skin, int Count)> Spawnables => spawnables;

    /// <summary>Whether the spawn loop runs.</summary>
    public bool IsSpawning => spawnLoop != null;

    Transform ISpawnPlacement.Place => SpawnPlace;

    public override ISpawnPlacement GetPlacement(string id) => this;

    protected override void Start()
    {
        if (entity is null) return;
        updateSpawn = UpdateSpawn;
        if (entity.TryGetEntity(EntityPath.ParentPart, out var zone))
        {
            foreach (var child in zone.Children)
            {
                if (child.IsDestroyed || !child.SceneObject.TryGetComponent<GarbageSpawner>(out var heap)) continue;
                garbageSpawners.Add(heap);
                heap.OnSpawnedObjectsCountChanged.AddListener(updateSpawn);
                Own(heap.OnSpawnedObjectsCountChanged, updateSpawn, static (e, listener) => ((Engine.Scenes.AuthoredEvent<int>)e).RemoveListener((Action<int>)listener!));
            }
        }
        var rank = entity.Rank;
        foreach (var group in GetSpawnableGroupConfigs())
        {
            if (!group.Has<IReadOnlyList<string>>(IdSkin, out var skins))
            {
                LogError("has no Skin at " + group.GetPath("/"));
                continue;
            }
            if (rank < 0 || rank >= skins.Value.Count) continue;
            var skin = skins.Value[rank];
            if (IsId(skin)) spawnables.Add((skin, 1));
        }
        if (config != null && config.Has<IReadOnlyList<double>>(IdSpawnPeriod, out var periods) && rank >= 0 && periods.Value.Count > rank)
        {
            SpawnPeriod = (float)periods.Value[rank];
            SpawnRest();
            isStarted = true;
            UpdateSpawn(0);
        }
        else LogError("has no 'SpawnPeriod'");
    }

    /// <summary>Whether the skin is a non-empty run of ASCII letters and digits (a dash means "none for this rank").</summary>
    private static bool IsId([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] string? skin)
    {
        if (string.IsNullOrEmpty(skin)) return false;
        foreach (var c in skin)
            if (!char.IsAsciiLetterOrDigit(c)) return false;
        return true;
    }

    protected override void OnEnable()
    {
        if (isStarted) UpdateSpawn(0);
    }

    protected override void OnDisable() => StopLoop();

    /// <summary>Spawns one of every skin whose recorded count is below its maximum.</summary>
    public void SpawnRest()
    {
        for (var i = 0; i < spawnables.Count; i++)
        {
            var (skin, maximum) = spawnables[i];
            if (GetInstancesCount(skin) < maximum) Spawn(skin);
        }
    }

    /// <summary>Runs the spawn loop exactly while the spawner is active and some heap of the zone (or the count given) has garbage.</summary>
    public void UpdateSpawn(int count)
    {
        var active = IsActiveAndEnabled && !IsDestroying && !IsDestroyed && (count > 0 || AnyGarbage());
        if ((spawnLoop != null) == active) return;
        StopLoop();
        if (!active) return;
        var source = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        spawnLoop = source;
        SpawnLoopAsync(source.Token).Forget();
    }

    private bool AnyGarbage()
    {
        for (var i = 0; i < garbageSpawners.Count; i++)
            if (!garbageSpawners[i].IsDestroyed && garbageSpawners[i].HasInstances) return true;
        return false;
    }

    private void StopLoop()
    {
        if (spawnLoop is null) return;
        spawnLoop.Cancel();
        spawnLoop.Dispose();
        spawnLoop = null;
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask SpawnLoopAsync(CancellationToken token)
    {
        try
        {
            while (!token.IsCancellationRequested)
            {
                await FrameTasks.Delay(SpawnPeriod, ignoreTimeScale: true, FrameMoment.FixedStep, token);
                SpawnRest();
            }
        }
        catch (OperationCanceledException) { }
    }

    public Vector3 GetPosition(int index) => TryGetGarbagePosition(out var position) ? position : GetHabitatPosition();

    /// <summary>A whole number of degrees about the vertical axis from −180 to 179.</summary>
    public Quaternion GetRotation(int index) => Rotation.AngleAxis(GameRandom.Shared.Next(-180, 180), Vector3.UnitY);

    /// <summary>The position of the first piece of the first heap with garbage, the heaps taken in a fresh random order.</summary>
    public bool TryGetGarbagePosition(out Vector3 position)
    {
        position = default;
        if (garbageSpawners.Count == 0) return false;
        garbageSpawners.Shuffle();
        for (var i = 0; i < garbageSpawners.Count; i++)
        {
            var heap = garbageSpawners[i];
            if (heap.IsDestroyed) continue;
            foreach (var piece in heap.Instances)
            {
                position = piece.Transform.Position;
                return true;
            }
        }
        return false;
    }

    /// <summary>A point drawn uniformly in the habitat's box, moved to the closest point of the habitat (the spawn place without one).</summary>
    public Vector3 GetHabitatPosition()
    {
        if (habitatBounds == null) return SpawnPlace.Position;
        var bounds = habitatBounds.Bounds;
        var min = bounds.Min;
        var size = bounds.Size;
        var random = GameRandom.Shared;
        var point = new Vector3(
            min.X + size.X * random.NextSingle(),
            min.Y + size.Y * random.NextSingle(),
            min.Z + size.Z * random.NextSingle());
        return habitatBounds.ClosestPoint(point);
    }
}
