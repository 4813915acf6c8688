using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Entities;
using Game.Presentation;
using Game.World;
using static Content.Building.Shapes;

namespace Content.Scenes;

/// <summary>
/// The rewards made visible: under every heap a patch of dirt that fades into the grass as the heap empties, a spray
/// of violet experience gems out of a heap each time it is cleaned, and a fountain of gold sparks around the player
/// at every level-up. Each burst keeps its pieces and shows them again the next time.
/// </summary>
public static class GameplayEffects
{
    public static readonly Color Dirt = new(0.47f, 0.37f, 0.25f);
    public static readonly Color Gem = new(0.62f, 0.36f, 0.96f);
    public static readonly Color Spark = new(1f, 0.84f, 0.3f);

    public static void Build(RootEntity root, Transform sceneEntity, Entity player)
    {
        foreach (var heap in sceneEntity.SceneObject.GetComponentsInChildren<GarbageSpawner>(includeInactive: true))
        {
            BuildFloor(heap);
            var gems = Burst(heap.Transform, "Experience Burst", GemTemplate(), count: 8, area: 1.6f, force: 2.6f, time: 1.4f);
            var cue = heap.SceneObject.AddComponent<BurstOnRise>();
            cue.heap = heap;
            cue.bursts = [gems];
        }
        if (root.SceneObject.GetComponent<PlayerLevel>() is { } level)
        {
            var sparks = Burst(player.Transform, "Level Sparks", SparkTemplate(), count: 14, area: 1.4f, force: 3.2f, time: 1.6f);
            var cue = player.SceneObject.AddComponent<BurstOnRise>();
            cue.level = level;
            cue.bursts = [sparks];
        }
    }

    /// <summary>The ground under a heap: dirt while it is full, grass again once it is cleaned.</summary>
    private static void BuildFloor(GarbageSpawner heap)
    {
        var radius = heap.spawnBounds is CapsuleCollider capsule ? capsule.Radius * 2f : 1.5f;
        var patch = Part(heap.Transform, "Dirty Floor", PrimitiveShape.Cylinder, new Vector3(0f, -0.003f, 0f), new Vector3(radius * 3f, 0.004f, radius * 3f), GameplayScene.InnerGrass, castShadow: false);
        patch.SceneObject.GetComponent<MeshRenderer>()!.Material.SecondaryColor = Dirt;
        var floor = patch.SceneObject.AddComponent<ClearFloor>();
        floor.garbageSpawner = heap;
    }

    private static ExpSpawner Burst(Transform parent, string name, SceneObject template, int count, float area, float force, float time)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        var burst = obj.AddComponent<ExpSpawner>();
        burst.template = template;
        burst.numberOfObjects = count;
        burst.spawnAreaWidth = area;
        burst.spawnAreaDepth = area;
        burst.scaleTime = 0.25f;
        burst.destroyTime = time;
        burst.spawnForce = force;
        burst.randomDirAmount = 0.6f;
        return burst;
    }

    private static SceneObject GemTemplate() => Thrown("Experience Gem", PrimitiveShape.Cube, new Vector3(0.18f, 0.26f, 0.18f), Gem);

    private static SceneObject SparkTemplate() => Thrown("Level Spark", PrimitiveShape.Sphere, new Vector3(0.16f), Spark);

    /// <summary>A small piece thrown by a burst: it flies and falls but is no garbage (the vacuum ignores it).</summary>
    private static SceneObject Thrown(string name, PrimitiveShape shape, Vector3 size, Color color)
    {
        var template = SceneObject.CreateTemplate(name);
        var look = Part(template.Transform, "Look", shape, Vector3.Zero, size, color, castShadow: false);
        look.LocalRotation = Rotation.Euler(0f, 45f, 45f);
        template.AddComponent<SphereCollider>().Radius = size.Y * 0.5f;
        template.AddComponent<Rigidbody>();
        look.SceneObject.AddComponent<Spin>();
        return template;
    }
}
