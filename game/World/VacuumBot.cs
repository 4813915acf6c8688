using System.Numerics;
using System.Runtime.CompilerServices;
using Core.Utility;
using Engine.Mathematics;
using Engine.Loop;
using Engine.Scenes;
using Engine.Tasks;
using Game.Characters;
using Game.Entities;
using Game.Upgrades;

namespace Game.World;

/// <summary>
/// Drives a vacuum robot without input: it visits the owned heaps of its zone (its parent entity) in a random order,
/// drives from piece to piece so that its vacuum swallows them, and returns to its base (the entity "../../Base")
/// when the next piece does not fit or when its cargo is more than 0.618034 full after a heap. It turns on the spot
/// toward the next corner of its path before it drives on.
/// </summary>
public sealed class VacuumBot : EntityBehaviour
{
    public const string ZonePath = "..";
    public const string BasePath = "../../Base";
    /// <summary>The part of the cargo's capacity above which the robot goes home after a heap.</summary>
    public const double ReturnFillRate = 0.618034;
    /// <summary>The first wait after a failed pass, in seconds; it doubles with every failure.</summary>
    public const float FirstRetryDelay = 1f;

    private const float Tiny = 1f / 4096f;
    private const float FacingDot = 1f - Tiny;

    /// <summary>A point for views of the robot.</summary>
    [Authored] public Transform? viewPlace;

    private readonly Vector3[] cornersBuffer = new Vector3[2];
    private Character? character;
    private Cargo? cargo;
    private Func<TargetWatch, bool>? targetFits;
    private readonly TargetWatch watch = new();

    public override Severity ConfigSeverity => Severity.None;

    public Character? Character => character;

    public Cargo? Cargo => cargo;

    /// <summary>The heaps of the zone, in the order of the current pass.</summary>
    public IReadOnlyList<GarbageSpawner> Heaps { get; private set; } = [];

    /// <summary>The heap being cleaned, or none.</summary>
    public GarbageSpawner? CurrentHeap { get; private set; }

    /// <summary>Whether the robot is on its way to the base.</summary>
    public bool IsReturning { get; private set; }

    /// <summary>The seconds the robot waits after its next failed pass.</summary>
    public float RetryDelay { get; private set; } = FirstRetryDelay;

    protected override void Awake()
    {
        base.Awake();
        if (!Enabled) return;
        character = GetComponent<Character>();
        cargo = GetComponent<Cargo>();
        if (character is null || cargo is null) LogError("Missing required components");
    }

    protected override void Start()
    {
        if (character?.Agent is { } agent) agent.UpdateRotation = false;
        RunAsync(DestroyCancellationToken).Forget();
    }

    protected override void Update()
    {
        var agent = character?.Agent;
        if (agent is null || agent.PathCornerCount <= 1) return;
        if (agent.GetPathCorners(cornersBuffer) <= 1) return;
        var transform = agent.Transform;
        var d = cornersBuffer[1] - transform.Position;
        var lengthSquared = d.LengthSquared();
        if (lengthSquared < Tiny) return;
        var u = d / MathF.Sqrt(lengthSquared);
        // turn on the spot until it faces the corner, then drive
        agent.IsStopped = Vector3.Dot(u, transform.Forward) < FacingDot;
        transform.Rotation = Rotation.RotateTowards(transform.Rotation, Rotation.LookRotation(u), agent.AngularSpeed * Time.DeltaTime);
    }

    /// <summary>The robot's endless loop: passes over the zone's heaps; a failed pass is logged and retried after 1, 2, 4, … s.</summary>
    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    public async ValueTask RunAsync(CancellationToken cancellation)
    {
        if (entity is null || character is null || cargo is null) return;
        if (!entity.TryGetEntity(ZonePath, out var zone))
        {
            LogError(string.Format("{0} = {1}", "zone", zone));
            return;
        }
        if (!entity.TryGetEntity(BasePath, out var home))
        {
            LogError(string.Format("{0} = {1}", "baseEntity", home));
            return;
        }
        // the descending walk meets a heap on a direct child object twice (from its parent and as an entity): once each
        var heaps = zone.GetBehavioursInDescending<GarbageSpawner>().Distinct().ToArray();
        if (heaps.Length == 0)
        {
            LogError(string.Format("{0}: {1}", "garbageSpawners", 0));
            return;
        }
        Heaps = heaps;
        targetFits ??= static watch => watch.Fits();
        while (!cancellation.IsCancellationRequested)
        {
            try { await PassAsync(heaps, home, cancellation); }
            catch (OperationCanceledException) when (cancellation.IsCancellationRequested) { break; }
            catch (Exception e)
            {
                LogException("running", e);
                var delay = RetryDelay;
                RetryDelay *= 2f;
                try { await FrameTasks.Delay(delay, ignoreTimeScale: true, token: cancellation); }
                catch (OperationCanceledException) { break; }
            }
        }
        CurrentHeap = null;
        IsReturning = false;
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask PassAsync(GarbageSpawner[] heaps, Entity home, CancellationToken ct)
    {
        await FrameTasks.NextFrame(ct);
        heaps.Shuffle();
        for (var i = 0; i < heaps.Length; i++)
        {
            var heap = heaps[i];
            await FrameTasks.NextFrame(ct);
            if (heap.IsDestroyed || !IsOwned(heap)) continue;
            CurrentHeap = heap;
            while (heap.HasInstances)
            {
                var target = FirstInstance(heap);
                if (target is null || !target.TryGetComponent(out Collectable collectable)) break;
                if (cargo!.IsSpaceEnough(collectable)) await CleanAsync(target, collectable, ct);
                if (!cargo.IsSpaceEnough(collectable)) await ReturnAsync(home, ct);
                await FrameTasks.NextFrame(ct);
            }
            CurrentHeap = null;
            var capacity = cargo!.SpaceCapacity?.Value ?? 0d;
            if ((cargo.Space?.Value ?? 0d) > capacity * ReturnFillRate) await ReturnAsync(home, ct);
            await FrameTasks.NextFrame(ct);
        }
    }

    /// <summary>Drives to the piece (again and again as it moves) until it has been swallowed or no longer fits.</summary>
    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask CleanAsync(SceneObject target, Collectable collectable, CancellationToken ct)
    {
        using var targetCancellation = CancellationTokenSource.CreateLinkedTokenSource(ct);
        watch.Set(target, collectable, cargo!);
        var drive = DriveToAsync(target, targetCancellation.Token);
        var wait = FrameTasks.WaitWhile(watch, targetFits!, FrameMoment.FixedStep, ct);
        try { await FrameTasks.WhenAny(drive, wait); }
        finally
        {
            targetCancellation.Cancel();
            watch.Clear();
        }
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask DriveToAsync(SceneObject target, CancellationToken token)
    {
        try
        {
            while (!target.IsDestroyed)
            {
                var position = target.Transform.Position;
                HoldUntilFacing(position);
                await character!.MoveToDestinationAsync(position, token);
                await FrameTasks.NextFixedStep(token);
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested) { }
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask ReturnAsync(Entity home, CancellationToken ct)
    {
        IsReturning = true;
        var position = home.Transform.Position;
        HoldUntilFacing(position);
        try { await character!.MoveToDestinationAsync(position, ct); }
        finally { IsReturning = false; }
    }

    /// <summary>
    /// Holds the agent before a new drive when the target lies off its nose: the agents move in the frame the
    /// destination is set, before the next steering, which then lets it go once it faces its path.
    /// </summary>
    private void HoldUntilFacing(Vector3 target)
    {
        var agent = character!.Agent;
        if (agent is null) return;
        var d = target - agent.Transform.Position;
        d.Y = 0f;
        var lengthSquared = d.LengthSquared();
        agent.IsStopped = lengthSquared >= Tiny && Vector3.Dot(d / MathF.Sqrt(lengthSquared), agent.Transform.Forward) < FacingDot;
    }

    /// <summary>The heap's first live piece, by its groups' skins (without an enumerator object for the usual sets).</summary>
    private static SceneObject? FirstInstance(GarbageSpawner heap)
    {
        var groups = heap.SpawnGroups;
        for (var i = 0; i < groups.Count; i++)
        {
            if (!heap.TryGetInstances(groups[i].Skin, out var instances) || instances.Count == 0) continue;
            if (instances is HashSet<SceneObject> set)
                foreach (var instance in set) return instance;
            foreach (var instance in instances) return instance;
        }
        // pieces of ids outside the groups
        foreach (var instance in heap.Instances) return instance;
        return null;
    }

    /// <summary>
    /// Whether the robot may clean the heap: a heap whose own grade (its gradable-entity behaviour) is below level 1
    /// has not been bought; a heap without one is owned.
    /// </summary>
    public static bool IsOwned(GarbageSpawner heap) =>
        heap.Entity is not { } owner || !owner.TryGetBehaviour<GradableEntityBehaviour>(out var gradable) || gradable.SelfGrade is not { } grade || grade.Level >= 1;

    /// <summary>What the race waits on: the piece still exists and still fits in the cargo.</summary>
    private sealed class TargetWatch
    {
        private SceneObject? target;
        private Collectable? collectable;
        private Cargo? cargo;

        public void Set(SceneObject piece, Collectable amounts, Cargo into) => (target, collectable, cargo) = (piece, amounts, into);

        public void Clear() => (target, collectable, cargo) = (null, null, null);

        public bool Fits() => target is { IsDestroyed: false } && cargo != null && collectable != null && cargo.IsSpaceEnough(collectable);
    }
}
