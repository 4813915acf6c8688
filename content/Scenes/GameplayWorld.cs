using System.Numerics;
using Content.Building;
using Game.Presentation;
using Content.Data;
using Engine.Mathematics;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Entities;
using Game.World;

namespace Content.Scenes;

/// <summary>
/// The gameplay world's garbage and its way back: three heaps of ranks 1 to 3 (the pieces tumble into a pile inside
/// their bounds, the dirt under them shrinks as they go, an emptied heap bursts its reward coins), and the base with
/// the converter, a machine that hums while it turns a delivered cargo into coins, which jump out of its chimney onto
/// the coin tray beside it.
/// </summary>
public static class GameplayWorld
{
    public const string HeapId = "Heap";
    public const string BaseId = "Base";
    public const string ConverterId = "Converter";
    public const float ConversionSeconds = 2.5f;
    /// <summary>The most layers of pieces on a tray of the base.</summary>
    public const int TrayLayers = 3;

    /// <summary>Where the heaps of ranks 1, 2 and 3 lie, and the radius of each one's pile.</summary>
    public static readonly (Vector3 Position, float Radius)[] Heaps =
    [
        (new Vector3(-6f, 0f, 6f), 1.15f),
        (new Vector3(7f, 0f, 8f), 1.4f),
        (new Vector3(-1f, 0f, 13f), 1.65f),
    ];

    /// <summary>
    /// The base stands east of the start, its pad facing the field (west). The base's origin is the middle of its
    /// delivery pad, the spot robots drive to when they bring their cargo home; the machine stands behind it.
    /// </summary>
    public static readonly Vector3 BasePosition = new(5.4f, 0f, -1.5f);
    public static readonly float BaseYaw = -90f;

    public static readonly Color Dirt = new(0.45f, 0.36f, 0.26f);
    public static readonly Color CleanGround = new(0.5f, 0.66f, 0.4f);
    public static readonly Color MachineBlue = new(0.25f, 0.45f, 0.8f);
    public static readonly Color MachineDark = new(0.18f, 0.22f, 0.3f);
    public static readonly Color PadYellow = new(0.98f, 0.78f, 0.22f);
    public static readonly Color Lamp = new(0.45f, 1f, 0.55f);

    /// <summary>Builds the heaps and the base under the scene entity; gives the player a body the converter can feel.</summary>
    public static void Build(Transform sceneEntity, Entity? player = null)
    {
        for (var i = 0; i < Heaps.Length; i++) BuildHeap(sceneEntity, i + 1, Heaps[i].Position, Heaps[i].Radius);
        BuildBase(sceneEntity);
        if (player != null) GiveBody(player);
        // walkers' bodies pass through garbage, pickups and the ground; they meet only triggers of their own layer
        Physics.IgnoreLayerCollision(WalkerLayer, 0);
    }

    /// <summary>
    /// The layer of walkers' bodies and of the converter's pad: a body there is felt by the pad without pushing the
    /// pieces of a pile out of the vacuum's reach.
    /// </summary>
    public const int WalkerLayer = 8;

    /// <summary>
    /// The converter empties what walks into it, so the walker needs a solid body (triggers feel no triggers): a
    /// capsule on a child of the walkers' layer, held by a kinematic body on the walker's own object so that the pad
    /// finds the walker's entity through it.
    /// </summary>
    public static void GiveBody(Entity walker) => GiveBody(walker.SceneObject);

    /// <summary>The body of a walker whose entity may sit above it (a robot that is bought stands below its entity).</summary>
    public static void GiveBody(SceneObject obj)
    {
        if (!obj.TryGetComponent<Rigidbody>(out _)) obj.AddComponent<Rigidbody>().IsKinematic = true;
        var body = new SceneObject("Body", obj.Transform) { Layer = WalkerLayer };
        body.Transform.LocalPosition = Vector3.Zero;
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.45f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
    }

    /// <summary>A heap: its entity (id Heap, the rank), the bounds the pieces drop into, the dirt mound, the reward burst.</summary>
    public static GarbageSpawner BuildHeap(Transform parent, int rank, Vector3 position, float radius)
    {
        var obj = new SceneObject($"Heap {rank}", parent);
        obj.Transform.Position = position;
        var entity = obj.AddComponent<Entity>();
        entity.id = HeapId;
        entity.rank = rank;
        return HeapParts(obj, radius);
    }

    /// <summary>What makes <paramref name="obj"/> a heap of its entity (on it or above it): the bounds, the spawner, the mound, the reward burst.</summary>
    public static GarbageSpawner HeapParts(SceneObject obj, float radius)
    {
        // a narrow column above the heap: the pieces drop out of it onto the mound and each other, and pile up
        var boundsObject = new SceneObject("Bounds", obj.Transform);
        boundsObject.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        var bounds = boundsObject.AddComponent<CapsuleCollider>();
        bounds.Radius = radius * 0.5f;
        bounds.Height = 2.6f;
        bounds.IsTrigger = true;
        boundsObject.AddComponent<SpawnerBounds>();

        var heap = obj.AddComponent<GarbageSpawner>();
        heap.spawnBounds = bounds;
        obj.AddComponent<GarbageSpawnerFill>();

        var burst = new SceneObject("Burst", obj.Transform).Transform;
        burst.LocalPosition = new Vector3(0f, 0.9f, 0f);
        burst.LocalScale = new Vector3(radius * 0.5f);
        var rewards = obj.AddComponent<ResourcesSpawner>();
        rewards.spawnPlaces = [new ResourcesSpawner.SpawnPoint { place = burst, randomizeAngles = [Vector3.Zero, new Vector3(0f, 359f, 0f)] }];
        var reward = obj.AddComponent<GarbageCleanupReward>();
        reward.spawnBounds = bounds;
        reward.explosionImpulse = 0.3f;
        reward.explosionTorque = 0.05f;

        // the dirt under the pile: it sinks into the ground as the heap empties and rises as it refills
        var domeRadius = radius * 1.3f;
        var mound = new SceneObject("Mound", obj.Transform);
        mound.Transform.LocalPosition = new Vector3(0f, -0.3f, 0f);
        var full = new Vector3(domeRadius * 2f, 0.9f, domeRadius * 2f);
        mound.Transform.LocalScale = full;
        var renderer = mound.AddComponent<MeshRenderer>();
        renderer.Shape = PrimitiveShape.Sphere;
        renderer.CastShadow = false;
        renderer.Material.Color = CleanGround;
        renderer.Material.SecondaryColor = Dirt;
        renderer.Material.SetFloat(KnownProperties.Blend, 1f);
        var shrink = mound.AddComponent<HeapMound>();
        shrink.heap = heap;
        shrink.fullScale = full;
        shrink.emptyScale = new Vector3(domeRadius * 1.3f, 0.42f, domeRadius * 1.3f);
        var view = mound.AddComponent<GarbageSpawnerView>();
        view.garbageSpawner = heap;
        view.renderers = [renderer];
        return heap;
    }

    /// <summary>The base: the converter's delivery pad (its trigger), the machine behind it and the coin tray beside it.</summary>
    public static CargoConverter BuildBase(Transform parent)
    {
        var home = new SceneObject(BaseId, parent);
        home.Transform.Position = BasePosition;
        home.Transform.Rotation = Rotation.Euler(0f, BaseYaw, 0f);
        home.AddComponent<Entity>().id = BaseId;

        var pad = new SceneObject(ConverterId, home.Transform) { Layer = WalkerLayer };
        pad.AddComponent<Entity>().id = ConverterId;
        var trigger = pad.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(2.6f, 2f, 1.9f);
        trigger.Center = new Vector3(0f, 1f, 0f);
        Shapes.Part(pad.Transform, "Pad", PrimitiveShape.Cube, new Vector3(0f, 0.02f, 0f), new Vector3(2.6f, 0.04f, 1.9f), PadYellow);

        // the machine: a body with a hopper, a chimney the coins jump out of, a rotor on top and a lamp
        var machine = new SceneObject("Machine", pad.Transform).Transform;
        machine.LocalPosition = new Vector3(0f, 0f, -2.1f);
        var obstacle = machine.SceneObject.AddComponent<NavMeshObstacle>();
        obstacle.Center = new Vector3(0f, 1f, 0f);
        obstacle.Size = new Vector3(3.3f, 2f, 2.3f);
        var body = new SceneObject("Body", machine).Transform;
        Shapes.Part(body, "Casing", PrimitiveShape.Cube, new Vector3(0f, 1.05f, 0f), new Vector3(3f, 2.1f, 2f), MachineBlue);
        Shapes.Part(body, "Hopper", PrimitiveShape.Cone, new Vector3(0f, 1.05f, 1.1f), new Vector3(1.6f, 0.9f, 0.6f), MachineDark).LocalRotation = Rotation.Euler(-90f, 0f, 0f);
        Shapes.Part(body, "Chimney", PrimitiveShape.Cylinder, new Vector3(0.9f, 2.45f, -0.3f), new Vector3(0.6f, 0.7f, 0.6f), MachineDark);
        var rotor = new SceneObject("Rotor", body).Transform;
        rotor.LocalPosition = new Vector3(-0.7f, 2.2f, 0f);
        Shapes.Part(rotor, "Blade", PrimitiveShape.Cube, Vector3.Zero, new Vector3(1.3f, 0.06f, 0.22f), PadYellow);
        Shapes.Part(rotor, "Blade", PrimitiveShape.Cube, Vector3.Zero, new Vector3(0.22f, 0.06f, 1.3f), PadYellow);
        var lamp = Shapes.Part(body, "Lamp", PrimitiveShape.Sphere, new Vector3(0f, 1.6f, 1.01f), new Vector3(0.35f, 0.35f, 0.1f), Lamp);
        var mouth = new SceneObject("Mouth", body).Transform;
        mouth.LocalPosition = new Vector3(0.9f, 2.9f, -0.3f);

        // coins go to the tray on one side of the pad, every other resource (experience gems) to the tray on the other;
        // three layers at most (the third at 1.5 m, well in the vacuum's reach), further pieces merge into those
        var coins = Tray(pad.Transform, "Coin Tray", new Vector3(2.75f, 0f, -0.3f));
        var others = Tray(pad.Transform, "Gem Tray", new Vector3(-2.75f, 0f, -0.3f));
        var spawner = pad.AddComponent<ResourcesSpawner>();
        spawner.spawnPlaces =
        [
            new ResourcesSpawner.SpawnStack { id = GameSpawns.Coins, place = coins, size = new Vector2(1.7f, 1.7f), offset = new Vector3(0.56f, 0.6f, 0.56f), layersMax = TrayLayers },
            new ResourcesSpawner.SpawnStack { id = string.Empty, place = others, size = new Vector2(1.7f, 1.7f), offset = new Vector3(0.56f, 0.6f, 0.56f), layersMax = TrayLayers },
        ];
        var converter = pad.AddComponent<CargoConverter>();
        converter.conversionDuration = ConversionSeconds;
        converter.convertedSource = mouth;
        var works = pad.AddComponent<ConverterWorks>();
        works.converter = converter;
        works.rotor = rotor;
        works.body = body;
        works.lamp = lamp.SceneObject.GetComponent<Renderer>();
        return converter;
    }

    /// <summary>A dark plate on the ground; returns the place its stack starts from.</summary>
    private static Transform Tray(Transform parent, string name, Vector3 position)
    {
        var tray = new SceneObject(name, parent).Transform;
        tray.LocalPosition = position;
        Shapes.Part(tray, "Plate", PrimitiveShape.Cube, new Vector3(0f, 0.03f, 0f), new Vector3(1.9f, 0.06f, 1.9f), MachineDark);
        var stack = new SceneObject("Stack", tray).Transform;
        stack.LocalPosition = new Vector3(0f, 0.06f, 0f);
        return stack;
    }
}
