using System.Numerics;
using Content.Building;
using Engine.Mathematics;
using Engine.Scenes;
using Game.Customers;
using Game.Entities;
using Game.Upgrades;
using Game.World;

namespace Content.Scenes;

/// <summary>
/// The stress world, for performance figures (the command line's --stress): the game's world and, spread over the
/// field, ten blocks of its own, each a base with its converter, a zone of four or five heaps around it and three
/// vacuum robots that clean them and bring their cargo to that base. The blocks' heaps are nine more copies of each
/// of the world's five heaps (ten times the garbage pieces in all); the robots are 30, and 60 customers wait at the
/// blocks' heaps.
/// </summary>
public static class GameplayStress
{
    public const string BlockId = "StressBlock";
    public const string ZoneId = "StressZone";
    public const int HeapCopies = 9;
    public const int RobotsPerBlock = 3;

    /// <summary>The customers of the stress world, two at each of its blocks' first three heaps.</summary>
    public const int Customers = 60;

    /// <summary>The action places of a heap with customer parts: as many customers wait at it.</summary>
    public const int ActionPlacesPerHeap = 2;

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
        AddCustomers(zones, Customers);
    }

    /// <summary>The place of heap copy <paramref name="copy"/>: on its block's ring, west and north of the base first.</summary>
    private static Vector3 Place(int copy)
    {
        var centre = Blocks[copy % Blocks.Length];
        var angle = (copy / Blocks.Length) * 72f + 180f;
        return centre + Rotation.Rotate(Rotation.Euler(0f, angle, 0f), new Vector3(0f, 0f, HeapRing));
    }

    /// <summary>
    /// The stress world's <see cref="Customers"/> customers: the first heaps of every block get the customer parts of
    /// the world's heaps (two action places each, so two customers a heap), and every block's zone a customers
    /// manager whose townsfolk come from a stop behind the block's base.
    /// </summary>
    private static void AddCustomers(IReadOnlyList<Transform> zones, int count)
    {
        var templates = CustomerBodyBuilder.CreateTemplates();
        var heapsPerBlock = count / (zones.Count * ActionPlacesPerHeap);
        for (var b = 0; b < zones.Count; b++)
        {
            var zone = zones[b];
            var heaps = zone.SceneObject.GetComponentsInChildren<GarbageSpawner>(includeInactive: true);
            for (var h = 0; h < heapsPerBlock && h < heaps.Length; h++) GameplayCustomers.BuildHeapParts(heaps[h], Blocks[b]);
            var stop = new SceneObject("Customers Stop", zone).Transform;
            stop.Position = Blocks[b] + new Vector3(0f, 0f, -3.2f);
            zone.SceneObject.AddComponent<GradableEntitiesAccumulator>();
            var manager = zone.SceneObject.AddComponent<CustomersManager>();
            manager.customerTemplates = templates;
            manager.spawnPlaces = [stop];
            manager.customersCountMax = ActionPlacesPerHeap;
        }
    }
}
