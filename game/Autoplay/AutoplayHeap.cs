using System.Numerics;
using Engine.Scenes;
using Game.World;

namespace Game.Autoplay;

/// <summary>A heap as the automatic player sees it: the place its pieces lie under and the pieces left on it.</summary>
public sealed class AutoplayHeap
{
    private readonly List<Collectable> pieces = [];

    internal AutoplayHeap(Transform place) => Place = place;

    /// <summary>The transform the heap's pieces are spawned under.</summary>
    public Transform Place { get; }

    /// <summary>The name of the heap's entity (a heap bought on a pad spawns from a body below it), else of its spawner or place.</summary>
    public string Name => Spawner?.Entity?.SceneObject.Name ?? Spawner?.SceneObject.Name ?? Place.SceneObject.Name;

    /// <summary>The heap's spawner, when the pieces' place belongs to one.</summary>
    public GarbageSpawner? Spawner { get; internal set; }

    /// <summary>The garbage pieces on the heap at the last look, alive and not yet swallowed.</summary>
    public IReadOnlyList<Collectable> Pieces => pieces;

    public bool HasGarbage => pieces.Count > 0;

    /// <summary>
    /// Whether the walkable ground leads nowhere near the heap at the last look (a locked gate stands in the way):
    /// such a heap offers no piece until a way opens.
    /// </summary>
    public bool IsOutOfWay { get; internal set; }

    /// <summary>The piece nearest to <paramref name="point"/> on the ground, skipping those <paramref name="skip"/> refuses; null when none is left.</summary>
    public Collectable? Nearest(Vector3 point, Func<Collectable, bool>? skip = null)
    {
        Collectable? best = null;
        if (IsOutOfWay) return best;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (skip != null && skip(piece)) continue;
            var distance = AutoplayWorld.GroundDistanceSquared(point, piece.Transform.Position);
            if (distance >= bestDistance) continue;
            best = piece;
            bestDistance = distance;
        }
        return best;
    }

    internal void Clear() => pieces.Clear();

    internal void Add(Collectable piece) => pieces.Add(piece);

    internal void RemoveAt(int index) => pieces.RemoveAt(index);

    public override string ToString() => Name;
}
