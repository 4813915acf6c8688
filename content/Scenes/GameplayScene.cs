using System.Numerics;
using Engine.Cameras;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Scenes;

namespace Content.Scenes;

/// <summary>The gameplay world: its scene scope, the ground, the sun and the camera.</summary>
public sealed class GameplayScene() : SceneBuilder(GameContent.GameplayScenePath)
{
    public static readonly Color Grass = new(0.42f, 0.62f, 0.36f);
    public static readonly Color Sky = new(0.53f, 0.75f, 0.92f);

    protected override IEnumerable<float> Build(Scene scene)
    {
        new SceneObject("SceneScope").AddComponent<SceneScope>();

        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0f, 14f, -12f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 1f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.Background = Sky;
        camera.FieldOfView = 50f;

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(55f, -35f, 0f);
        sun.AddComponent<Light>().Intensity = 0.95f;

        var ground = new SceneObject("Ground");
        ground.Transform.LocalScale = new Vector3(4f, 1f, 4f);
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.Shape = PrimitiveShape.Plane;
        renderer.CastShadow = false;
        renderer.Material.Color = Grass;
        var floor = new SceneObject("Floor", ground.Transform);
        floor.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);

        // placeholders of the player and two garbage heaps until their behaviours arrive
        Shape("Player", PrimitiveShape.Capsule, new Vector3(0f, 1f, 0f), new Vector3(0.8f), new Color(0.95f, 0.78f, 0.2f));
        Shape("Heap1", PrimitiveShape.Sphere, new Vector3(-6f, 0f, 5f), new Vector3(4f, 2f, 4f), new Color(0.55f, 0.45f, 0.35f));
        Shape("Heap2", PrimitiveShape.Sphere, new Vector3(6f, 0f, 6f), new Vector3(5f, 2.4f, 5f), new Color(0.5f, 0.52f, 0.42f));
        Shape("Converter", PrimitiveShape.Cube, new Vector3(0f, 1f, -5f), new Vector3(3f, 2f, 2f), new Color(0.25f, 0.45f, 0.8f));

        yield return 1f;
    }

    private static void Shape(string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.Material.Color = color;
    }
}
