using System.Numerics;
using Engine.Physics;
using Engine.Scenes;

namespace Bench.Physics;

/// <summary>
/// A garbage field for the physics benchmarks: a ground, heaps of 25 pieces (small boxes and balls: a 3 × 3 bottom
/// layer, then smaller layers on top) six metres apart on a square grid, and trigger volumes spread over the heaps,
/// each with a behaviour that counts what is inside. More pieces make more heaps, never bigger ones, so every
/// trigger holds the same number of pieces whatever the size.
/// </summary>
public sealed class HeapField
{
    public const int PiecesPerHeap = 25;
    private const float Spacing = 6f;

    private HeapField(List<Rigidbody> pieces, List<SphereCollider> triggers)
    {
        Pieces = pieces;
        Triggers = triggers;
    }

    public List<Rigidbody> Pieces { get; }

    public List<SphereCollider> Triggers { get; }

    /// <summary>True when every piece sleeps.</summary>
    public bool Resting => Pieces.TrueForAll(static p => p.IsSleeping);

    /// <summary>Builds the field around the world origin (pieces are rounded up to whole heaps).</summary>
    public static HeapField Build(int pieceCount, int triggerCount, Vector3 origin = default)
    {
        var heaps = Math.Max(1, (pieceCount + PiecesPerHeap - 1) / PiecesPerHeap);
        var columns = (int)MathF.Ceiling(MathF.Sqrt(heaps));
        var rows = (heaps + columns - 1) / columns;
        var side = MathF.Max(columns, rows) * Spacing + 20f;
        var ground = new SceneObject("Ground");
        ground.Transform.Position = origin + new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(side, 1f, side);

        var random = new Random(7);
        var pieces = new List<Rigidbody>(heaps * PiecesPerHeap);
        var triggers = new List<SphereCollider>(triggerCount);
        for (var heap = 0; heap < heaps; heap++)
        {
            var centre = origin + new Vector3((heap % columns - (columns - 1) * 0.5f) * Spacing, 0f, (heap / columns - (rows - 1) * 0.5f) * Spacing);
            AddHeap(heap, centre, random, pieces);
        }
        for (var i = 0; i < triggerCount; i++)
        {
            var heap = (int)((long)i * heaps / triggerCount);
            var zone = new SceneObject($"Zone{i}");
            zone.Transform.Position = pieces[heap * PiecesPerHeap].Transform.Parent!.Position + new Vector3(0f, 0.5f, 0f);
            var sphere = zone.AddComponent<SphereCollider>();
            sphere.Radius = 1.2f;
            sphere.IsTrigger = true;
            zone.AddComponent<ContactCounter>();
            triggers.Add(sphere);
        }
        return new HeapField(pieces, triggers);
    }

    /// <summary>Adds heap number <paramref name="heap"/> of <see cref="PiecesPerHeap"/> pieces standing on the ground at <paramref name="centre"/>.</summary>
    public static void AddHeap(int heap, Vector3 centre, Random random, List<Rigidbody> pieces)
    {
        var root = new SceneObject($"Heap{heap}");
        root.Transform.Position = centre;
        for (var i = 0; i < PiecesPerHeap; i++)
        {
            var layer = i < 9 ? 0 : i < 17 ? 1 : 2;
            var slot = i < 9 ? i : i < 17 ? i - 9 : i - 17;
            var offset = new Vector3(slot % 3 * 0.45f - 0.45f + (float)random.NextDouble() * 0.05f, 0.2f + layer * 0.42f, slot / 3 * 0.45f - 0.45f);
            var piece = new SceneObject($"Piece{heap}.{i}", root.Transform);
            piece.Transform.LocalPosition = offset;
            if (i % 2 == 0) piece.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
            else piece.AddComponent<SphereCollider>().Radius = 0.2f;
            pieces.Add(piece.AddComponent<Rigidbody>());
        }
    }

    /// <summary>Wakes every piece.</summary>
    public void WakeAll()
    {
        for (var i = 0; i < Pieces.Count; i++) Pieces[i].WakeUp();
    }

    /// <summary>Counts the colliders inside its trigger.</summary>
    public sealed class ContactCounter : Behaviour
    {
        public int Inside { get; private set; }

        protected override void OnTriggerEnter(Collider other) => Inside++;

        protected override void OnTriggerExit(Collider other) => Inside--;
    }
}
