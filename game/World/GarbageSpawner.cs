using System.Numerics;
using System.Runtime.CompilerServices;
using Core.Mutables;
using Core.PropertyTree;
using Core.Stats;
using Engine.Loop;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Scenes;
using Engine.Tasks;

namespace Game.World;

/// <summary>
/// A heap of garbage: fills its bounds with pieces of its groups' skins up to the capacity of its rank, counts a
/// clean-up each time it has been emptied and refills completely a replenish period after it became empty.
/// </summary>
public sealed class GarbageSpawner : Spawner, Spawner.ISpawnPlacement
{
    public const string IdCleanups = "Cleanups";
    public const string IdSkin = "Skin";
    public const string IdCountMax = "CountMax";
    public const string IdReplenishPeriod = "ReplenishPeriod";
    private const string MissingPeriodFormat = "Spawn area {0} {1}-lvl has no {2}";
    private const float Epsilon = 0.000244140625f;

    [Authored] public Collider? spawnBounds;
    [Authored] public AuthoredEvent<int> onSpawnRemainSeconds = new();

    private readonly Mutable<float> fillRate = new();
    private readonly Mutable<bool> isFilled = new();
    private readonly List<(string Skin, int Count)> spawnGroups = [];
    private CancellationTokenSource? countdown;

    public override string BehaviourId => "GarbageSpawn";

    public override Severity ConfigSeverity => Severity.Required;

    /// <summary>The share of the capacity the heap holds, eased towards the live count every frame.</summary>
    public IReadOnlyMutable<float> FillRate => fillRate;

    /// <summary>Whether the heap holds at least one piece.</summary>
    public IReadOnlyMutable<bool> IsFilled => isFilled;

    /// <summary>While true, a due refill waits (the tutorial holds heaps with it).</summary>
    public Mutable<bool> IsPaused { get; } = new();

    /// <summary>How many times the heap has been emptied (saved with the game).</summary>
    public IStat? Cleanups { get; private set; }

    /// <summary>The (skin, maximum count) groups of the heap's rank, in configuration order.</summary>
    public IReadOnlyList<(string Skin, int Count)> SpawnGroups => spawnGroups;

    /// <summary>The sum of the groups' maximum counts.</summary>
    public int Capacity { get; private set; }

    /// <summary>Seconds from becoming empty to the refill.</summary>
    public float ReplenishPeriod { get; private set; }

    /// <summary>Whether a refill countdown is running.</summary>
    public bool IsCountingDown => countdown != null;

    public AuthoredEvent<int> OnSpawnRemainSeconds => onSpawnRemainSeconds;

    Transform ISpawnPlacement.Place => SpawnPlace;

    public override ISpawnPlacement GetPlacement(string id) => this;

    protected override void Start()
    {
        if (entity is null) return;
        Cleanups = RequireStat(IdCleanups, persistent: true);
        var rank = entity.Rank;
        ReadGroups(rank);
        if (config != null && config.Has<IReadOnlyList<double>>(IdReplenishPeriod, out var periods) && periods.Value.Count > rank)
            ReplenishPeriod = (float)periods.Value[rank];
        else
        {
            Log.ErrorFormat(MissingPeriodFormat, entity.Id, rank, "replenishPeriodConfig");
            return;
        }
        if (!HasInstances) SpawnRest();
        onSpawnedObjectsCountChanged.AddListener(CheckInstancesCount);
        CheckInstancesCount(InstancesCount);
    }

    private void ReadGroups(int rank)
    {
        foreach (var group in GetSpawnableGroupConfigs())
        {
            if (!group.Has<IReadOnlyList<string>>(IdSkin, out var skins))
            {
                if (!group.Has(IdSkin, out _)) LogError("has no Skin at " + group.GetPath("/"));
                continue;
            }
            if (group.Has<IReadOnlyList<double>>(IdCountMax, out var counts))
            {
                if (rank >= skins.Value.Count || rank >= counts.Value.Count) continue;
                var count = (int)counts.Value[rank];
                if (count <= 0) continue;
                spawnGroups.Add((skins.Value[rank], count));
                Capacity += count;
            }
            else if (!group.Has(IdCountMax, out _)) LogError("has no CountMax at " + group.GetPath("/"));
        }
    }

    protected override void Update()
    {
        var capacity = Capacity;
        var target = capacity > 0 ? (float)InstancesCount / capacity : 0f;
        var current = fillRate.Value;
        fillRate.Value = MathF.Abs(target - current) < Epsilon
            ? target
            : current + (target - current) * MathF.Min(Time.DeltaTime * 10f, 1f);
    }

    /// <summary>Spawns what is missing up to the capacity, each group its share, and announces the count once.</summary>
    public void SpawnRest()
    {
        var capacity = Capacity;
        var missing = Math.Max(capacity - InstancesCount, 0);
        if (capacity > 0)
        {
            for (var g = 0; g < spawnGroups.Count; g++)
            {
                var (skin, count) = spawnGroups[g];
                var pieces = missing * count / capacity;
                for (var i = 0; i < pieces; i++) Spawn(skin, silent: true, changeCount: true);
            }
        }
        NotifySpawnedObjectsCountChanged();
    }

    private void CheckInstancesCount(int count)
    {
        var filled = count > 0;
        if (isFilled.Value != filled)
        {
            isFilled.Value = filled;
            if (!filled && Cleanups != null) Cleanups.Value += 1;
        }
        if (countdown != null)
        {
            countdown.Cancel();
            countdown.Dispose();
            countdown = null;
        }
        if (count > 0 || IsDestroyed || IsDestroying) return;
        var source = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        countdown = source;
        CountdownAsync(source).Forget();
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask CountdownAsync(CancellationTokenSource source)
    {
        var token = source.Token;
        try
        {
            for (var remaining = (int)ReplenishPeriod; remaining > 0; remaining--)
            {
                onSpawnRemainSeconds.Invoke(remaining);
                await FrameTasks.Delay(1f, ignoreTimeScale: true, FrameMoment.FixedStep, token);
            }
            if (IsPaused.Value) await FrameTasks.WaitWhile(this, static heap => heap.IsPaused.Value, FrameMoment.Update, token);
        }
        catch (OperationCanceledException) { return; }
        if (ReferenceEquals(countdown, source))
        {
            countdown = null;
            source.Dispose();
        }
        // a heap without capacity has nothing to refill (and would count down again at once)
        if (Capacity > 0) SpawnRest();
    }

    /// <summary>A point drawn uniformly in the bounds' box, moved to the closest point of the bounding collider.</summary>
    public Vector3 GetPosition(int index)
    {
        if (spawnBounds == null) return SpawnPlace.Position;
        var bounds = spawnBounds.Bounds;
        var min = bounds.Min;
        var size = bounds.Size;
        var random = GameRandom.Shared;
        var point = new Vector3(
            min.X + size.X * random.NextSingle(),
            min.Y + size.Y * random.NextSingle(),
            min.Z + size.Z * random.NextSingle());
        return spawnBounds.ClosestPoint(point);
    }

    /// <summary>A turn about the vertical axis by a whole number of degrees from −180 to 179.</summary>
    public Quaternion GetRotation(int index) => Rotation.AngleAxis(GameRandom.Shared.Next(-180, 180), Vector3.UnitY);
}
