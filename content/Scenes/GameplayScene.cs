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
        renderer.Material.SetFloat(KnownProperties.Pattern, 0.35f);
        var floor = new SceneObject("Floor", ground.Transform);
        floor.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);

        yield return 1f;
    }
}
