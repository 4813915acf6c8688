using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Cameras;
using Engine.Loop;
using Engine.Rendering;
using Engine.Scenes;

namespace Bench.Render;

/// <summary>
/// The managed, per-frame part of drawing: the visibility pass over 300 moving shapes against the main camera,
/// and a looping particle effect with 400 live particles. Neither may allocate in steady state.
/// </summary>
[MemoryDiagnoser]
public class RenderModelBenchmarks
{
    private TestHost host = null!;
    private RenderingSystem rendering = null!;
    private ParticleEffect sparks = null!;
    private readonly List<Transform> shapes = [];
    private float angle;

    [GlobalSetup]
    public void Setup()
    {
        host = new TestHost(1f / 60f);
        rendering = host.Runtime.Rendering;
        var camera = new SceneObject("Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0f, 7f, -11f);
        camera.Transform.LookAt(new Vector3(0f, 0.5f, 6f));
        camera.AddComponent<Camera>();
        var kinds = Enum.GetValues<PrimitiveShape>();
        for (var i = 0; i < 300; i++)
        {
            var obj = new SceneObject($"Shape {i}");
            obj.Transform.Position = new Vector3(i % 18 - 9f, 0.3f, 4f + i / 18);
            obj.AddComponent<MeshRenderer>().Shape = kinds[i % kinds.Length];
            shapes.Add(obj.Transform);
        }
        sparks = new SceneObject("Sparks").AddComponent<ParticleEffect>();
        sparks.MaxParticles = 512;
        sparks.Looping = true;
        sparks.RatePerSecond = 400f;
        sparks.Lifetime = 1f;
        sparks.Play();
        for (var i = 0; i < 120; i++) sparks.Simulate(1f / 60f);
        host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>Moves every shape a little (so world bounds are recomputed) and decides their visibility.</summary>
    [Benchmark]
    public void VisibilityOf300MovingShapes()
    {
        angle += 0.01f;
        var offset = new Vector3(MathF.Sin(angle) * 0.01f, 0f, 0f);
        for (var i = 0; i < shapes.Count; i++) shapes[i].Position += offset;
        rendering.UpdateVisibility();
    }

    [Benchmark]
    public void ParticleStepWith400Alive() => sparks.Simulate(1f / 60f);
}
