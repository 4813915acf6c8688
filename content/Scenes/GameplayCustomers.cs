using System.Numerics;
using Content.Building;
using Content.Data;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Splines;
using Game.Customers;
using Game.Entities;
using Game.Upgrades;
using Game.World;
using static Content.Building.Shapes;

namespace Content.Scenes;

/// <summary>
/// The customers of the world. Each zone has a customers manager that sends townsfolk from its bus stops to its
/// heaps; each heap has, on the side that faces into its zone, two action places (customers cheer, clap or wave
/// there while the heap is clean), a queue that curves away beside them, and a coin tray where customers leave their
/// payment (and where the heap's clean-up reward lands). A heap's places are there only while it is owned.
/// </summary>
public static class GameplayCustomers
{
    /// <summary>The most layers of coins on a heap's tray (the fourth tops out at about 1.6 m); more coins merge into them.</summary>
    public const int PayoutLayers = 4;

    public const int CustomersPerHeapMax = 3;
    public const string CustomersObjectName = "Customers";
    public const string PlacesObjectName = "Places";

    public static readonly Color Tray = new(0.98f, 0.8f, 0.3f);
    public static readonly Color TrayRim = new(0.66f, 0.46f, 0.2f);
    public static readonly Color Mat = new(0.98f, 0.95f, 0.72f, 0.45f);
    public static readonly Color StopPole = new(0.42f, 0.46f, 0.52f);
    public static readonly Color StopSign = new(0.2f, 0.55f, 0.95f);

    /// <summary>Where each zone's customers appear (and go back to), and the point its heaps' places face away from.</summary>
    public static readonly (string Zone, Vector3 Centre, Vector3[] Stops)[] Zones =
    [
        (GameplayZones.FieldId, new Vector3(0f, 0f, 3f), [new Vector3(-15.2f, 0f, 15.2f), new Vector3(15.2f, 0f, 15.2f), new Vector3(-15.2f, 0f, -4f)]),
        (GameplayZones.BackyardId, new Vector3(0f, 0f, -12.5f), [new Vector3(-15.2f, 0f, -15.5f), new Vector3(15.2f, 0f, -15.5f)]),
    ];

    /// <summary>Adds the managers to the zones and the customer parts to every heap in them (after the zones are built).</summary>
    public static void Build(SceneEntity scene)
    {
        var templates = CustomerBodyBuilder.CreateTemplates();
        foreach (var (zoneId, centre, stops) in Zones)
        {
            if (scene.Transform.Find(zoneId) is not { } zone) continue;
            foreach (var heap in zone.SceneObject.GetComponentsInChildren<GarbageSpawner>(includeInactive: true))
                BuildHeapParts(heap, centre);
            var places = new Transform[stops.Length];
            for (var i = 0; i < stops.Length; i++) places[i] = BusStop(zone, stops[i], i);
            if (zone.SceneObject.GetComponent<GradableEntitiesAccumulator>() is null) zone.SceneObject.AddComponent<GradableEntitiesAccumulator>();
            var manager = zone.SceneObject.AddComponent<CustomersManager>();
            manager.customerTemplates = templates;
            manager.spawnPlaces = places;
            manager.customersCountMax = CustomersPerHeapMax;
        }
    }

    /// <summary>
    /// The heap's customer parts, in a frame whose forward points from the heap toward <paramref name="centre"/>: the
    /// tray ahead, the places to both sides, the queue beyond the right-hand place.
    /// </summary>
    public static void BuildHeapParts(GarbageSpawner heap, Vector3 centre)
    {
        var heapTransform = heap.Transform;
        var radius = heap.spawnBounds is CapsuleCollider capsule ? capsule.Radius * 2f : 1.4f;
        var toward = centre - heapTransform.Position;
        toward.Y = 0f;
        var root = new SceneObject(CustomersObjectName, heapTransform).Transform;
        root.LocalPosition = Vector3.Zero;
        root.Rotation = Rotation.LookRotation(toward.LengthSquared() > 0.01f ? Vector3.Normalize(toward) : -Vector3.UnitZ);

        // the tray in front of the heap: a stack of coins three wide and at most four high, within the vacuum's reach
        var tray = new SceneObject("Coin Tray", root).Transform;
        tray.LocalPosition = new Vector3(0f, 0f, radius + 1.7f);
        Part(tray, "Rim", PrimitiveShape.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(1.7f, 0.03f, 1.7f), TrayRim, castShadow: false);
        Part(tray, "Plate", PrimitiveShape.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(1.5f, 0.03f, 1.5f), Tray, castShadow: false);
        var stack = new SceneObject("Stack", tray).Transform;
        stack.LocalPosition = new Vector3(0f, 0.07f, 0f);
        if (heap.TryGetComponent<ResourcesSpawner>(out var spawner))
            spawner.spawnPlaces = [.. spawner.spawnPlaces, new ResourcesSpawner.SpawnStack { id = GameSpawns.Coins, place = stack, size = new Vector2(1.2f, 1.2f), offset = new Vector3(0.4f, 0.5f, 0.4f), layersMax = PayoutLayers }];

        // two places at the heap's sides, a little forward, facing the heap
        var places = new SceneObject(PlacesObjectName, root).Transform;
        var side = radius + 1.05f;
        Place(places, "Left Place", new Vector3(-side, 0f, 0.6f), new Vector3(1f, 0f, -0.3f), CustomerBodyBuilder.CheerClip);
        Place(places, "Right Place", new Vector3(side, 0f, 0.6f), new Vector3(-1f, 0f, -0.3f), CustomerBodyBuilder.ClapClip);
        heap.SceneObject.AddComponent<ActiveWhileOwned>().targets = [places.SceneObject];

        // the queue starts beside the right-hand place and curves away from the heap
        var queueObject = new SceneObject("Queue", root);
        var spline = queueObject.AddComponent<SplinePath>();
        spline.knots =
        [
            new Vector3(side + 0.9f, 0f, 1.5f),
            new Vector3(side + 1.7f, 0f, 2.3f),
            new Vector3(side + 2.8f, 0f, 2.7f),
            new Vector3(side + 4f, 0f, 2.6f),
        ];
        queueObject.AddComponent<Queue>().spacing = 1.05f;
        // footprints on the ground where the line stands
        for (var i = 0; i < CustomersPerHeapMax; i++)
        {
            spline.Evaluate(spline.Length > 0f ? 1.05f * i / spline.Length : 0f, out var point, out _);
            Part(queueObject.Transform, "Spot", PrimitiveShape.Cylinder, point + new Vector3(0f, 0.015f, 0f), new Vector3(0.6f, 0.01f, 0.6f), Mat, castShadow: false);
        }
    }

    private static void Place(Transform parent, string name, Vector3 position, Vector3 facing, Engine.Animation.AnimationClip clip)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = Rotation.LookRotation(Vector3.Normalize(facing));
        obj.AddComponent<ActionPlace>().actionClip = clip;
        Part(obj.Transform, "Mat", PrimitiveShape.Cylinder, new Vector3(0f, 0.015f, 0f), new Vector3(0.8f, 0.01f, 0.8f), Mat, castShadow: false);
    }

    /// <summary>A bus stop: a pole with a round blue sign and a pale mat where customers appear.</summary>
    private static Transform BusStop(Transform zone, Vector3 position, int index)
    {
        var stop = new SceneObject($"Bus Stop {index + 1}", zone).Transform;
        stop.Position = position;
        Part(stop, "Mat", PrimitiveShape.Cylinder, new Vector3(0f, 0.015f, 0f), new Vector3(1.6f, 0.01f, 1.6f), Mat, castShadow: false);
        Part(stop, "Pole", PrimitiveShape.Cylinder, new Vector3(0.9f, 1f, 0f), new Vector3(0.1f, 1f, 0.1f), StopPole);
        Part(stop, "Sign", PrimitiveShape.Cylinder, new Vector3(0.9f, 2.05f, 0f), new Vector3(0.6f, 0.04f, 0.6f), StopSign).LocalRotation = Rotation.Euler(90f, 0f, 0f);
        var place = new SceneObject("Spawn", stop).Transform;
        place.LocalPosition = Vector3.Zero;
        return place;
    }
}
