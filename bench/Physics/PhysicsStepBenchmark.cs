using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Loop;
using Engine.Physics;
using Engine.Scenes;

namespace Bench.Physics;

/// <summary>
/// One physics step of a heap area: a ground, a few walls, 500 garbage pieces (small boxes and balls) resting on
/// the ground and on each other, and 20 trigger volumes over the piles (one of them sweeping like a vacuum).
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private const float Step = 0.02f;
    private TestHost host = null!;
    private PhysicsWorld world = null!;
    private readonly List<Rigidbody> pieces = [];
    private Transform sweeper = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new TestHost(Step);
        world = host.Runtime.Physics;
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);
        for (var w = 0; w < 4; w++)
        {
            var wall = new SceneObject($"Wall{w}");
            wall.Transform.Position = new Vector3(w * 10f - 15f, 1f, -12f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 2f, 1f);
        }
        // 20 heaps of 25 pieces
        var random = new Random(7);
        for (var heap = 0; heap < 20; heap++)
        {
            var centre = new Vector3(heap % 5 * 6f - 12f, 0f, heap / 5 * 6f - 9f);
            HeapField.AddHeap(heap, centre, random, pieces);
            var trigger = new SceneObject($"Zone{heap}");
            trigger.Transform.Position = centre + new Vector3(0f, 0.5f, 0f);
            var sphere = trigger.AddComponent<SphereCollider>();
            sphere.Radius = 1.2f;
            sphere.IsTrigger = true;
            trigger.AddComponent<ContactCounter>();
            if (heap == 0) sweeper = trigger.Transform;
        }
        host.StepUntil(() => pieces.TrueForAll(p => p.IsSleeping), 3000);
        for (var i = 0; i < 100; i++) StepSweeping();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>Everything rests; the triggers hold their pieces.</summary>
    [Benchmark(Baseline = true)]
    public void RestingPile() => world.Simulate(Step);

    /// <summary>One trigger sweeps back and forth over its heap, so pieces enter and leave it.</summary>
    [Benchmark]
    public void SweepingTrigger() => StepSweeping();

    /// <summary>Every piece is woken first, so the solver works on all 500 resting contacts.</summary>
    [Benchmark]
    public void AwakePile()
    {
        for (var i = 0; i < pieces.Count; i++) pieces[i].WakeUp();
        world.Simulate(Step);
    }

    private void StepSweeping()
    {
        frame++;
        var x = MathF.Sin(frame * 0.1f) * 3f;
        sweeper.Position = new Vector3(-12f + x, 0.5f, -9f);
        world.Simulate(Step);
    }

    private sealed class ContactCounter : Behaviour
    {
        public int Inside { get; private set; }

        protected override void OnTriggerEnter(Collider other) => Inside++;

        protected override void OnTriggerExit(Collider other) => Inside--;
    }
}
