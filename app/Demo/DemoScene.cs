/*
 * Builds a fixed showcase scene from scene objects and components, plus a grid of moving shapes on
 * request. Build makes one pass over camera, light, ground, shapes, line, particles and sound,
 * then calls AddGrid when the extra count is positive. Shape serves the single objects and gives
 * each its own material, while AddGrid spreads a small set of materials over its many. Build
 * returns nothing, and later motion of the shapes comes from the Spinner components attached here.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Cameras;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;

namespace App.Demo;

/// <summary>
/// The scene shown until the game's own scenes exist: a ground, a few lit shapes with shadows, a line, a particle
/// fountain, a quiet vacuum hum. The soak variant adds a grid of spinning shapes.
/// </summary>
public static class DemoScene
{
    public static readonly Vector3 CameraPosition = new(0f, 7f, -11f);
    public static readonly Vector3 CameraTarget = new(0f, 0.5f, 0f);
    public const float FieldOfView = 55f;

    /// <summary>A red cube on the right of the view (+X) and a blue sphere on its left.</summary>
    public static readonly Vector3 RightMarker = new(3.5f, 0.5f, 0f);
    /// <summary>
    /// Mirrors RightMarker across x = 0, where the camera also stands, so the two sit evenly on
    /// either side of the view.
    /// </summary>
    public static readonly Vector3 LeftMarker = new(-3.5f, 0.5f, 0f);

    public static readonly Color RightMarkerColor = new(0.86f, 0.18f, 0.16f);
    public static readonly Color LeftMarkerColor = new(0.18f, 0.36f, 0.9f);
    public static readonly Color SkyColor = new(0.53f, 0.75f, 0.92f);

    /// <summary>User-interface widgets the last build made.</summary>
    public static int WidgetCount { get; private set; }

    public static void Build(int extraShapes = 0)
    {
        WidgetCount = 0;
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = CameraPosition;
        // The position must be set first, because LookAt derives the rotation from where the
        // object stands.
        cameraObject.Transform.LookAt(CameraTarget);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Background = SkyColor;
        camera.FieldOfView = FieldOfView;

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(55f, -35f, 0f);
        sun.AddComponent<Light>().Intensity = 0.9f;

        var ground = Shape("Ground", PrimitiveShape.Plane, Vector3.Zero, new Color(0.42f, 0.62f, 0.36f));
        ground.Transform.LocalScale = new Vector3(3f, 1f, 3f);
        // Shape adds a MeshRenderer to each object it makes, so the lookup cannot come back null
        // here.
        var groundRenderer = ground.GetComponent<MeshRenderer>()!;
        groundRenderer.CastShadow = false;
        groundRenderer.Material.SetFloat(KnownProperties.Pattern, 0.35f);

        Shape("Cube", PrimitiveShape.Cube, RightMarker, RightMarkerColor).AddComponent<Spinner>().DegreesPerSecond = 40f;
        Shape("Sphere", PrimitiveShape.Sphere, LeftMarker, LeftMarkerColor);
        Shape("Cylinder", PrimitiveShape.Cylinder, new Vector3(0f, 1f, 2.5f), new Color(0.95f, 0.78f, 0.2f));
        var capsule = Shape("Capsule", PrimitiveShape.Capsule, new Vector3(1.6f, 1f, -1.8f), new Color(0.62f, 0.36f, 0.82f));
        capsule.Transform.LocalScale = new Vector3(0.8f);
        var cone = Shape("Cone", PrimitiveShape.Cone, new Vector3(-1.6f, 0.5f, -1.6f), new Color(0.96f, 0.52f, 0.18f));
        // Starting at y = 0.5, the cone bobs between 0.5 and 0.9 and turns at Spinner's default 45
        // degrees per second.
        cone.AddComponent<Spinner>().BobHeight = 0.4f;

        var path = new SceneObject("Path").AddComponent<LineRenderer>();
        path.Width = 0.12f;
        path.Color = new Color(1f, 0.95f, 0.55f);
        Span<Vector3> points = stackalloc Vector3[17];
        for (var i = 0; i < points.Length; i++)
        {
            // Dividing by Length - 1 makes the last of the 17 points repeat the first (a = 0 and a
            // = 2π), which closes the ellipse with 16 segments. Point 4 has a = π/2 and lands at
            // (0, 0.05, 4).
            var a = MathF.PI * 2f * i / (points.Length - 1);
            points[i] = new Vector3(MathF.Cos(a) * 5.5f, 0.05f, MathF.Sin(a) * 4f);
        }
        path.SetPositions(points);

        var fountain = new SceneObject("Fountain");
        // Shares x and z with the cylinder, so the sparks rise above its middle.
        fountain.Transform.Position = new Vector3(0f, 2.1f, 2.5f);
        var sparks = fountain.AddComponent<ParticleEffect>();
        sparks.Looping = true;
        sparks.RatePerSecond = 40f;
        sparks.EmitCount = 10;
        sparks.Lifetime = 1.4f;
        sparks.Speed = 3f;
        sparks.SpreadAngle = 25f;
        sparks.StartSize = 0.22f;
        sparks.EndSize = 0.04f;
        sparks.StartColor = new Color(0.6f, 0.9f, 1f);
        // Zero alpha lets the sparks fade out while they shrink.
        sparks.EndColor = new Color(0.2f, 0.5f, 1f, 0f);
        sparks.Play();

        var mixer = new AudioMixer("Demo");
        var sound = mixer.CreateGroup("Sound");
        var speaker = new SceneObject("Speaker").AddComponent<AudioSource>();
        speaker.OutputGroup = sound;
        speaker.Clip = ClipSynthesizer.VacuumHum();
        speaker.Loop = true;
        speaker.Volume = 0.12f;
        speaker.Play();
        speaker.PlayOneShot(ClipSynthesizer.Coin(), 0.5f);

        // Zero or a negative count skips the grid, so AddGrid can rely on a count and a side of at
        // least 1.
        if (extraShapes > 0) AddGrid(extraShapes);
    }

    /// <summary>Spinning small shapes on a grid behind the demo (for the soak).</summary>
    private static void AddGrid(int count)
    {
        var shapes = new[] { PrimitiveShape.Cube, PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Capsule, PrimitiveShape.Cone };
        // The smallest square that holds the count: 300 gives a root of 17.3 and a side of 18,
        // filling 16 full rows and 12 places of a 17th.
        var side = (int)MathF.Ceiling(MathF.Sqrt(count));
        var materials = new Material[8];
        for (var i = 0; i < materials.Length; i++)
            materials[i] = new Material($"Grid {i}", new Color(0.3f + 0.08f * i, 0.8f - 0.07f * i, 0.5f + 0.05f * (i % 3)));
        for (var i = 0; i < count; i++)
        {
            // With a side of 18, x runs from -9.9 to 8.8; the integer division below starts a new
            // row every 18 shapes.
            var x = (i % side - side * 0.5f) * 1.1f;
            var z = 6f + (i / side) * 1.1f;
            var obj = new SceneObject($"Grid {i}");
            obj.Transform.Position = new Vector3(x, 0.3f, z);
            obj.Transform.LocalScale = new Vector3(0.5f);
            var renderer = obj.AddComponent<MeshRenderer>();
            // Five shapes and eight materials have no common factor, so a pairing repeats only
            // after 40 objects.
            renderer.Shape = shapes[i % shapes.Length];
            renderer.SharedMaterial = materials[i % materials.Length];
            var spinner = obj.AddComponent<Spinner>();
            // Evaluated left to right, this gives speeds from 30 to 90 degrees per second in steps
            // of 10.
            spinner.DegreesPerSecond = 30f + i % 7 * 10f;
            spinner.BobHeight = 0.3f;
            spinner.Phase = i * 0.37f;
        }
    }

    private static SceneObject Shape(string name, PrimitiveShape shape, Vector3 position, Color color)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.SharedMaterial = new Material(name, color);
        return obj;
    }
}
