using System.Numerics;
using Core.Ids;
using Core.Utility;
using Engine.Scenes;
using Engine.Tweening;

namespace Game.World;

/// <summary>
/// Turns an amount of a resource into a few collectable pieces (their number grows logarithmically above 8), each
/// with its share of the amount, placed in stacks or around points chosen by resource id.
/// </summary>
public sealed partial class ResourcesSpawner : Spawner
{
    public const double PiecesThreshold = 8d;
    public const float JumpHeight = 2.618034f;
    public const float JumpDuration = 0.618034f;
    public const float ScaleDuration = 0.618034f;
    public const float SpreadSeconds = 0.381966f;
    /// <summary>The scale a piece swells to when another merges into it.</summary>
    public const float MergeSwell = 1.381966f;

    [Authored] public SpawnPlaceInfo[] spawnPlaces = [];

    private readonly Dictionary<string, SpawnPlaceInfo> namedStacks = new(IdUtility.Comparer);

    public override Severity ConfigSeverity => Severity.None;

    public IReadOnlyDictionary<string, SpawnPlaceInfo> NamedStacks => namedStacks;

    protected override void OnEnable()
    {
        namedStacks.Clear();
        foreach (var place in spawnPlaces)
            if (place != null) namedStacks[place.id ?? string.Empty] = place;
    }

    /// <summary>The number of pieces an amount makes: the amount up to 8, then 8 + ln(amount − 7), truncated.</summary>
    public static int GetPiecesCount(double amount)
    {
        var pieces = Map.LogAfter(amount, PiecesThreshold);
        return pieces >= 1d ? (int)pieces : 0;
    }

    /// <summary>The place named <paramref name="id"/>, else the place with the empty id, else a random place.</summary>
    public override ISpawnPlacement GetPlacement(string id)
    {
        if (namedStacks.TryGetValue(id, out var named) || namedStacks.TryGetValue(string.Empty, out named)) return named;
        return spawnPlaces.GetRandom() ?? base.GetPlacement(id);
    }

    /// <summary>
    /// Spawns the pieces of <paramref name="amount"/> of the resource <paramref name="id"/>, each collectable given
    /// its share of the amount and handed to <paramref name="init"/> (index, number of pieces spawned). Pieces bound
    /// for a full stack of limited height (<see cref="SpawnStack.layersMax"/>) are not spawned: their shares are added
    /// to the pieces on it, the poorest first, so nothing is lost. Returns the number of pieces spawned.
    /// </summary>
    public int SpawnResource(string id, double amount, Vector3? position = null, Action<Collectable, int, int>? init = null)
    {
        var count = GetPiecesCount(amount);
        if (count == 0) return 0;
        var share = amount / count;
        var room = position is null ? Math.Min(count, RoomOnStack(id)) : count;
        var made = 0;
        for (var i = 0; i < count; i++)
        {
            // past the stack's room a share merges into the pieces on it; one that nothing can take is spawned after all
            if (i >= room && MergeInto(id, share)) continue;
            var piece = Spawn(id, position, silent: false, changeCount: true);
            made++;
            if (!piece.TryGetComponent<Collectable>(out var collectable)) continue;
            collectable.AddAmount(id, share);
            init?.Invoke(collectable, made - 1, Math.Max(room, made));
        }
        return made;
    }

    /// <summary>How many more pieces of <paramref name="id"/> its stack takes; unlimited for other places.</summary>
    private int RoomOnStack(string id)
    {
        if (!namedStacks.TryGetValue(id, out var place) && !namedStacks.TryGetValue(string.Empty, out place)) return int.MaxValue;
        if (place is not SpawnStack { Capacity: > 0 } stack) return int.MaxValue;
        return Math.Max(0, stack.Capacity - GetInstancesCount(id));
    }

    /// <summary>Adds <paramref name="share"/> to the live piece of <paramref name="id"/> that holds the least of it, which bobs; false when there is none.</summary>
    private bool MergeInto(string id, double share)
    {
        if (!TryGetInstances(id, out var pieces)) return false;
        Collectable? poorest = null;
        var least = double.PositiveInfinity;
        foreach (var piece in pieces)
        {
            if (piece.IsDestroyed || !piece.TryGetComponent<Collectable>(out var collectable)) continue;
            if (collectable.Issued.Value != null) continue;
            if (piece.TryGetComponent<Transient>(out var transient) && (!transient.IsAlive.Value || transient.IsDying)) continue;
            var held = collectable.GetAmount(id);
            if (held >= least) continue;
            poorest = collectable;
            least = held;
        }
        if (poorest is null) return false;
        poorest.AddAmount(id, share);
        Bob(poorest.Transform);
        return true;
    }

    private static void Bob(Transform piece)
    {
        // a piece still jumping in keeps its jump; one at rest swells a little and settles
        if (piece.LocalScale.X < 1f - 1e-3f) return;
        piece.LocalScale = new Vector3(MergeSwell);
        piece.ScaleTo(1f, ScaleDuration).SetEase(Ease.OutBack);
    }

    /// <summary>Like <see cref="SpawnResource"/>, each piece jumping out of <paramref name="source"/> to its place while it grows.</summary>
    public int SpawnResourceFrom(string id, double amount, Transform source) =>
        SpawnResource(id, amount, null, (collectable, index, count) => JumpFrom(collectable.Transform, source.Position, index, count));

    private static void JumpFrom(Transform piece, Vector3 from, int index, int count)
    {
        var end = piece.Position;
        piece.Position = from;
        piece.LocalScale = Vector3.Zero;
        var delay = index * SpreadSeconds / count;
        piece.JumpTo(end, JumpHeight, 1, JumpDuration).SetEase(Ease.OutQuad).SetDelay(delay);
        piece.ScaleTo(1f, ScaleDuration).SetEase(Ease.OutBack).SetDelay(delay);
    }
}
