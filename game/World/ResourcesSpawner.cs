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
    /// its share of the amount and handed to <paramref name="init"/> (collectable, index, count). Returns the count.
    /// </summary>
    public int SpawnResource(string id, double amount, Vector3? position = null, Action<Collectable, int, int>? init = null)
    {
        var count = GetPiecesCount(amount);
        for (var i = 0; i < count; i++)
        {
            var piece = Spawn(id, position, silent: false, changeCount: true);
            if (!piece.TryGetComponent<Collectable>(out var collectable)) continue;
            collectable.AddAmount(id, amount / count);
            init?.Invoke(collectable, i, count);
        }
        return count;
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
