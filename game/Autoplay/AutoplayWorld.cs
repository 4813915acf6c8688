using System.Numerics;
using Engine.Navigation;
using Engine.Physics;
using Engine.Scenes;
using Game.Characters;
using Game.World;

namespace Game.Autoplay;

/// <summary>
/// What the automatic player knows of the loaded gameplay scenes: the player with its vacuum and cargo, the heaps
/// (garbage spawners, and the places garbage pieces lie under) with the garbage left on them, the pieces lying
/// around to pick up (coins and other resources) and the converter at the base. It only reads the scene; a fresh
/// look is taken every <see cref="LookInterval"/> seconds of game time (pieces that died since are left out at once).
/// </summary>
public sealed class AutoplayWorld
{
    /// <summary>Game seconds between two looks at the whole scene.</summary>
    public const float LookInterval = 0.2f;

    private readonly SceneManager scenes;
    private readonly NavMesh navigation;
    private readonly List<Collectable> collectables = [];
    private readonly List<Collectable> pickups = [];
    private readonly List<AutoplayHeap> heaps = [];
    private readonly List<CargoConverter> converters = [];
    private readonly List<GarbageSpawner> spawners = [];
    private readonly List<PlayableCharacter> players = [];
    private readonly NavMeshPath wayPath = new();

    /// <summary>How far from a heap a path may end and still count as leading to it (the heap's own pile is no ground).</summary>
    private const float OutOfWayDistance = 3f;
    private float nextLook;
    private int conversions;

    public AutoplayWorld(SceneManager scenes, NavMesh navigation)
    {
        this.scenes = scenes;
        this.navigation = navigation;
    }

    internal SceneManager Scenes => scenes;

    internal NavMesh Navigation => navigation;

    /// <summary>The player character, null until a gameplay scene has one.</summary>
    public PlayableCharacter? Player { get; private set; }
    public Impactor? Vacuum { get; private set; }
    public Cargo? Cargo { get; private set; }

    /// <summary>The player's position (zero without a player).</summary>
    public Vector3 PlayerPosition => Player is { IsDestroyed: false } player ? player.Transform.Position : Vector3.Zero;

    /// <summary>The heaps seen so far, in the order they were first seen; a heap stays known while it is empty.</summary>
    public IReadOnlyList<AutoplayHeap> Heaps => heaps;

    /// <summary>Pieces without cargo space (coins, experience) that the player's cargo takes, at the last look.</summary>
    public IReadOnlyList<Collectable> Pickups => pickups;

    /// <summary>The converter where the cargo is delivered, null when the scene has none.</summary>
    public CargoConverter? Converter { get; private set; }

    /// <summary>Game time of the last look.</summary>
    public float Now { get; private set; }

    /// <summary>Game seconds since the last delivery at the converter (infinite before the first).</summary>
    public float SinceDelivery => Now - LastDelivery;

    internal float LastDelivery { get; private set; } = float.NegativeInfinity;

    /// <summary>The cargo was emptied at the converter.</summary>
    internal void Delivered() => LastDelivery = Now;

    /// <summary>Where to walk to deliver: the centre of the converter's trigger volume, else the converter itself.</summary>
    public static Vector3 DeliveryPoint(CargoConverter converter)
    {
        var colliders = converter.SceneObject.Components;
        for (var i = 0; i < colliders.Count; i++)
            if (colliders[i] is Collider { IsTrigger: true } trigger) return trigger.WorldCenter;
        return converter.Transform.Position;
    }

    /// <summary>Where the converted pieces come out.</summary>
    public static Vector3 OutputPoint(CargoConverter converter) =>
        converter.convertedSource is { IsDestroyed: false } source ? source.Position : converter.Transform.Position;

    /// <summary>Looks at the scene again when the interval has passed (or at once when <paramref name="force"/>); drops what has died meanwhile.</summary>
    public void Update(float now, bool force = false)
    {
        Now = now;
        if (Player is { IsDestroyed: true }) Forget();
        // a conversion that ends has just put out its pieces: look at once, so that no other goal starts meanwhile
        var running = Converter is { IsDestroyed: false } converter ? converter.ConversionsRunning : 0;
        if (running < conversions) force = true;
        conversions = running;
        if (force || now >= nextLook || Player is null)
        {
            nextLook = now + LookInterval;
            Look();
        }
        else
        {
            for (var i = 0; i < heaps.Count; i++) DropGone(heaps[i]);
            for (var i = pickups.Count - 1; i >= 0; i--) if (IsGone(pickups[i])) pickups.RemoveAt(i);
        }
    }

    /// <summary>Whether the cargo has room for nothing more: even the smallest garbage piece left would not fit.</summary>
    public bool IsCargoFull
    {
        get
        {
            if (Cargo is not { } cargo) return false;
            var free = cargo.SpaceCapacityTotal - (cargo.Space?.Value ?? 0d);
            var smallest = SmallestPieceSpace();
            return smallest > 0d ? free < smallest : cargo.FillRate >= 0.999f;
        }
    }

    /// <summary>The space filled in the cargo.</summary>
    public double CargoSpace => Cargo?.Space?.Value ?? 0d;

    public bool AnyGarbage
    {
        get
        {
            for (var i = 0; i < heaps.Count; i++) if (heaps[i].HasGarbage) return true;
            return false;
        }
    }

    /// <summary>The heap with garbage whose nearest piece (of those <paramref name="skip"/> lets through) is closest to <paramref name="point"/>; null when there is none.</summary>
    public AutoplayHeap? NearestHeapWithGarbage(Vector3 point, Func<Collectable, bool>? skip = null)
    {
        AutoplayHeap? best = null;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < heaps.Count; i++)
        {
            if (heaps[i].Nearest(point, skip) is not { } piece) continue;
            var distance = GroundDistanceSquared(point, piece.Transform.Position);
            if (distance >= bestDistance) continue;
            best = heaps[i];
            bestDistance = distance;
        }
        return best;
    }

    /// <summary>The known heap nearest to <paramref name="point"/>, with garbage or not.</summary>
    public AutoplayHeap? NearestHeap(Vector3 point)
    {
        AutoplayHeap? best = null;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < heaps.Count; i++)
        {
            var distance = GroundDistanceSquared(point, heaps[i].Place.Position);
            if (distance >= bestDistance) continue;
            best = heaps[i];
            bestDistance = distance;
        }
        return best;
    }

    public Collectable? NearestPickup(Vector3 point)
    {
        Collectable? best = null;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < pickups.Count; i++)
        {
            var distance = GroundDistanceSquared(point, pickups[i].Transform.Position);
            if (distance >= bestDistance) continue;
            best = pickups[i];
            bestDistance = distance;
        }
        return best;
    }

    /// <summary>Pieces left out at the last look because they lie beyond the walkable ground (thrown over a fence, fallen off).</summary>
    public int OutOfReach { get; private set; }

    /// <summary>
    /// How far from where the player can stand the vacuum still takes a piece: the distance of its centre ahead of
    /// the player plus most of its radius.
    /// </summary>
    public float Reach
    {
        get
        {
            if (Vacuum is not { } vacuum) return 0.5f;
            var ahead = new Vector2(vacuum.localCenter.X, vacuum.localCenter.Z).Length();
            return ahead + VacuumRadius * 0.75f;
        }
    }

    /// <summary>The point of the walkable ground nearest to <paramref name="point"/> (the point itself without a navigation mesh).</summary>
    public Vector3 NearestWalkable(Vector3 point) =>
        navigation.HasMesh && navigation.SamplePosition(point, out var hit) ? hit.Position : point;

    /// <summary>Whether a point lies within <paramref name="reach"/> of the walkable ground, measured on the ground (always, without a navigation mesh).</summary>
    public bool IsWithinReach(Vector3 point, float reach) =>
        !navigation.HasMesh || navigation.SamplePosition(new Vector3(point.X, PlayerPosition.Y, point.Z), out _, reach + navigation.CellSize);

    /// <summary>The vacuum's reach on the ground (its radius stat), 1 without a vacuum.</summary>
    public float VacuumRadius => Vacuum?.Radius is { } radius && radius.Value > 0d ? (float)radius.Value : 1f;

    /// <summary>The squared distance of two points on the ground plane.</summary>
    public static float GroundDistanceSquared(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    private double SmallestPieceSpace()
    {
        var smallest = 0d;
        for (var h = 0; h < heaps.Count; h++)
        {
            var pieces = heaps[h].Pieces;
            for (var i = 0; i < pieces.Count; i++)
            {
                var space = pieces[i].GetAmount(Cargo.IdSpace);
                if (smallest <= 0d || space < smallest) smallest = space;
            }
        }
        return smallest;
    }

    private void Look()
    {
        if (Player is null) FindPlayer();
        collectables.Clear();
        converters.Clear();
        var loaded = scenes.LoadedScenes;
        for (var s = 0; s < loaded.Count; s++)
        {
            var roots = loaded[s].RootObjects;
            for (var r = 0; r < roots.Count; r++) Gather(roots[r]);
        }
        Converter = converters.Count > 0 ? converters[0] : null;

        for (var i = 0; i < heaps.Count; i++) heaps[i].Clear();
        for (var i = heaps.Count - 1; i >= 0; i--) if (heaps[i].Place.IsDestroyed) heaps.RemoveAt(i);
        // heaps are known before their first piece is seen, and stay known while empty
        for (var i = 0; i < spawners.Count; i++) HeapOf(spawners[i].SpawnPlace).Spawner = spawners[i];
        spawners.Clear();
        pickups.Clear();
        var takesPickups = Cargo is { allowNonCargoCollectables: true };
        var reach = Reach;
        OutOfReach = 0;
        for (var i = 0; i < collectables.Count; i++)
        {
            var piece = collectables[i];
            // cockroaches run from the vacuum: not worth a chase
            if (IsGone(piece) || piece.TryGetComponent<Cockroach>(out _)) continue;
            if (!IsWithinReach(piece.Transform.Position, reach))
            {
                OutOfReach++;
                continue;
            }
            if (piece.GetAmount(Cargo.IdSpace) > 0d)
            {
                if (piece.Transform.Parent is { } place) HeapOf(place).Add(piece);
            }
            else if (takesPickups) pickups.Add(piece);
        }
        collectables.Clear();
        for (var i = 0; i < heaps.Count; i++)
            heaps[i].IsOutOfWay = heaps[i].HasGarbage && Player is not null && !LeadsTo(heaps[i].Place.Position);
    }

    /// <summary>The pieces, converters and heaps of an active object and of its active descendants, in one walk of the tree.</summary>
    private void Gather(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        obj.GetComponents(collectables);
        obj.GetComponents(converters);
        obj.GetComponents(spawners);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Gather(children[i].SceneObject);
    }

    /// <summary>
    /// Whether the walkable ground leads from the player to near <paramref name="point"/>: false only when a path is
    /// found and it ends short, far from the point (a gate or a fence in between); a point off the mesh counts as led to.
    /// </summary>
    private bool LeadsTo(Vector3 point)
    {
        if (!navigation.HasMesh || !navigation.CalculatePath(PlayerPosition, point, wayPath)) return true;
        if (wayPath.Status != NavMeshPathStatus.Partial || wayPath.CornerCount == 0) return true;
        return GroundDistanceSquared(wayPath.Corners[wayPath.CornerCount - 1], point) <= OutOfWayDistance * OutOfWayDistance;
    }

    private AutoplayHeap HeapOf(Transform place)
    {
        for (var i = 0; i < heaps.Count; i++) if (ReferenceEquals(heaps[i].Place, place)) return heaps[i];
        var heap = new AutoplayHeap(place);
        heaps.Add(heap);
        return heap;
    }

    private void FindPlayer()
    {
        var loaded = scenes.LoadedScenes;
        for (var s = 0; s < loaded.Count && Player is null; s++)
        {
            var roots = loaded[s].RootObjects;
            for (var r = 0; r < roots.Count && Player is null; r++)
            {
                roots[r].GetComponentsInChildren(includeInactive: false, players);
                for (var i = 0; i < players.Count; i++)
                {
                    if (!players[i].HasStarted) continue;
                    Player = players[i];
                    break;
                }
                players.Clear();
            }
        }
        if (Player is null) return;
        Vacuum = Player.GetComponent<Impactor>();
        Cargo = Player.GetComponent<Cargo>();
    }

    private void Forget()
    {
        Player = null;
        Vacuum = null;
        Cargo = null;
        Converter = null;
        heaps.Clear();
        pickups.Clear();
        spawners.Clear();
    }

    private static void DropGone(AutoplayHeap heap)
    {
        var pieces = heap.Pieces;
        for (var i = pieces.Count - 1; i >= 0; i--)
            if (IsGone(pieces[i])) heap.RemoveAt(i);
    }

    /// <summary>A piece that was destroyed or is dying (its amounts are already on their way).</summary>
    private static bool IsGone(Collectable piece) =>
        piece.IsDestroyed || piece.TryGetComponent<Transient>(out var transient) && (!transient.IsAlive.Value || transient.IsDying);
}
