using Game.World;

namespace Game.Autoplay;

/// <summary>
/// Vacuums the nearest heap with garbage: walks to its nearest piece, stands while the vacuum works, and goes on
/// with the next piece until the heap is empty or the cargo is full.
/// </summary>
public sealed class VacuumHeapGoal : AutoplayGoal
{
    /// <summary>Game seconds a piece the player got stuck on is left aside.</summary>
    public const float AvoidSeconds = 8f;

    /// <summary>Game seconds of standing without anything swallowed after which the player walks on.</summary>
    public const float StandLimit = 4f;

    /// <summary>Game seconds after which a piece that is still there is left aside (out of reach, or never dying).</summary>
    public const float PursuitLimit = 12f;

    private static readonly Func<Collectable, bool> Gone = static piece => piece.IsDestroyed;
    private readonly AutoplayAvoidance<Collectable> avoided = new();
    private readonly Func<Collectable, bool> skip;
    private AutoplayWorld? world;
    private AutoplayHeap? heap;
    private Collectable? aim;
    private AutoplayPursuit pursuit;
    private int lastPieces;
    private double lastSpace;
    private float lastProgress;

    public VacuumHeapGoal() => skip = Skips;

    public override object? Target => heap;

    public override bool IsWanted(AutoplayWorld world)
    {
        if (world.IsCargoFull || world.Vacuum is null) return false;
        this.world = world;
        var heaps = world.Heaps;
        for (var i = 0; i < heaps.Count; i++)
            if (heaps[i].Nearest(world.PlayerPosition, skip) != null) return true;
        return false;
    }

    public override void Begin(AutoplayWorld world)
    {
        this.world = world;
        heap = world.NearestHeapWithGarbage(world.PlayerPosition, skip);
        aim = null;
        MarkProgress(world);
    }

    public override AutoplayStep Step(AutoplayWorld world)
    {
        this.world = world;
        avoided.Prune(Gone);
        if (world.IsCargoFull || world.Vacuum is not { } vacuum) return AutoplayStep.Done;
        if (heap is null || !heap.HasGarbage)
        {
            // the heap is empty: the next one, if any has garbage
            heap = world.NearestHeapWithGarbage(world.PlayerPosition, skip);
            if (heap is null) return AutoplayStep.Done;
        }
        if (heap.Pieces.Count != lastPieces || world.CargoSpace != lastSpace) MarkProgress(world);
        var working = vacuum.Impactables.Count > 0;
        if (working && world.Now - lastProgress < StandLimit) return AutoplayStep.Stand;
        aim = heap.Nearest(world.PlayerPosition, skip);
        if (pursuit.IsOverdue(aim, world.Now, PursuitLimit))
        {
            Avoid(world);
            aim = heap.Nearest(world.PlayerPosition, skip);
        }
        if (aim is null) return AutoplayStep.Done;
        return AutoplayStep.WalkTo(aim.Transform.Position, MathF.Max(0.3f, world.VacuumRadius * 0.5f));
    }

    public override string Describe(AutoplayWorld world) => heap is null
        ? "vacuuming: no heap has garbage"
        : $"vacuuming heap {heap.Name}: {heap.Pieces.Count} pieces on it, cargo {world.CargoSpace:0.##} of {world.Cargo?.SpaceCapacityTotal ?? 0d:0.##}";

    public override void Avoid(AutoplayWorld world)
    {
        if (aim is null) return;
        avoided.Avoid(aim, world.Now, AvoidSeconds);
        aim = null;
    }

    private void MarkProgress(AutoplayWorld world)
    {
        lastPieces = heap?.Pieces.Count ?? 0;
        lastSpace = world.CargoSpace;
        lastProgress = world.Now;
    }

    /// <summary>Pieces left aside after getting stuck, pieces larger than the room left, and pieces the vacuum refused (they do not fit now).</summary>
    private bool Skips(Collectable piece)
    {
        if (world is null) return false;
        if (avoided.IsAvoided(piece, world.Now)) return true;
        if (world.Cargo is { } cargo && piece.GetAmount(Cargo.IdSpace) > cargo.SpaceCapacityTotal - world.CargoSpace) return true;
        if (world.Vacuum is not { } vacuum) return false;
        var discarded = vacuum.Discarded;
        for (var i = 0; i < discarded.Count; i++)
            if (ReferenceEquals(discarded[i].SceneObject, piece.SceneObject)) return true;
        return false;
    }
}
