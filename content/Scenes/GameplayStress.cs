using System.Numerics;
using Content.Building;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Scenes;
using Game.Entities;

namespace Content.Scenes;

/// <summary>
/// The stress world, for performance figures (the command line's --stress): the game's world and, spread over the
/// field, ten blocks of its own, each a base with its converter, a zone of four or five heaps around it and three
/// vacuum robots that clean them and bring their cargo to that base. The blocks' heaps are nine more copies of each
/// of the world's five heaps (ten times the garbage pieces in all); the robots are 30.
/// </summary>
public static class GameplayStress
{
    public const string BlockId = "StressBlock";
    public const string ZoneId = "StressZone";
    public const int HeapCopies = 9;
    public const int RobotsPerBlock = 3;

    /// <summary>The customers the stress world is meant to have once the world has customers at all.</summary>
    public const int Customers = 60;

    /// <summary>The robots take ranks from here on, clear of the world's own robots.</summary>
    public const int FirstRobotRank = 11;

    /// <summary>How far from its base a block's heaps lie.</summary>
    public const float HeapRing = 3.8f;

    /// <summary>Where the blocks' bases stand: a grid over the field, clear of the world's base and heaps.</summary>
    public static readonly Vector3[] Blocks =
    [
        new(-13f, 0f, -3f), new(-6.5f, 0f, -3f), new(0f, 0f, -3.5f), new(13f, 0f, -3f), new(-13f, 0f, 5f),
        new(0.5f, 0f, 5.5f), new(13f, 0f, 4f), new(-13f, 0f, 13f), new(-7f, 0f, 13.5f), new(7f, 0f, 14f),
    ];

    public static int Robots => Blocks.Length * RobotsPerBlock;

    /// <summary>Adds the blocks under the scene entity (after the zones are built).</summary>
    public static void Build(SceneEntity scene)
    {
        var zones = new Transform[Blocks.Length];
        for (var b = 0; b < Blocks.Length; b++)
        {
            var block = new SceneObject($"Stress Block {b + 1}", scene.Transform);
            var entity = block.AddComponent<Entity>();
            entity.id = BlockId;
            entity.rank = b + 1;
            // the world's base, moved: robots bring their cargo to the base beside their zone
            var converter = GameplayWorld.BuildBase(block.Transform);
            converter.Transform.Parent!.Position = Blocks[b];
            var zone = new SceneObject(ZoneId, block.Transform);
            zone.AddComponent<Entity>().id = ZoneId;
            zones[b] = zone.Transform;
            for (var r = 0; r < RobotsPerBlock; r++)
            {
                var dock = Blocks[b] + new Vector3(-1.6f + 1.6f * r, 0f, -2.2f);
                VacuumBotBuilder.Build(zone.Transform, FirstRobotRank + b * RobotsPerBlock + r, dock, 0f, GameplayZones.FieldBotDome);
            }
        }

        // the copies go round the blocks: copy k to block k mod 10, at the next free angle of its ring
        var copies = 0;
        for (var copy = 0; copy < HeapCopies; copy++)
        {
            for (var i = 0; i < GameplayWorld.Heaps.Length; i++)
                GameplayWorld.BuildHeap(zones[copies % zones.Length], i + 1, Place(copies++), GameplayWorld.Heaps[i].Radius);
            for (var i = 0; i < GameplayZones.YardHeaps.Length; i++)
            {
                var heap = GameplayWorld.BuildHeap(zones[copies % zones.Length], GameplayZones.FirstYardHeapRank + i, Place(copies++), GameplayZones.YardHeaps[i].Radius);
                heap.SceneObject.GetComponent<Entity>()!.id = GameplayZones.YardHeapId;
            }
        }
        AddCustomers(scene, zones, Customers);
    }

    /// <summary>The place of heap copy <paramref name="copy"/>: on its block's ring, west and north of the base first.</summary>
    private static Vector3 Place(int copy)
    {
        var centre = Blocks[copy % Blocks.Length];
        var angle = (copy / Blocks.Length) * 72f + 180f;
        return centre + Rotation.Rotate(Rotation.Euler(0f, angle, 0f), new Vector3(0f, 0f, HeapRing));
    }

    /// <summary>
    /// The place for the stress world's customers: <see cref="Customers"/> of them, queuing at the blocks' heaps, are
    /// to be built here by the customers' content once the world has customers. Until then there are none.
    /// </summary>
    private static void AddCustomers(SceneEntity scene, IReadOnlyList<Transform> zones, int count)
    {
        _ = scene;
        _ = zones;
        Log.Info($"The stress world has no customers yet ({count} are meant to come once the world has customers).");
    }
}
