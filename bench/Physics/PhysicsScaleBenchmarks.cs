using BenchmarkDotNet.Attributes;
using Engine.Loop;
using Engine.Physics;
using Engine.Scenes;

namespace Bench.Physics;

/// <summary>
/// One physics step of a garbage field of <see cref="Bodies"/> pieces in heaps of 25 with 20 trigger volumes over
/// them. The sizes are each other's peers: the same work per piece should cost the same at both sizes.
/// </summary>
[MemoryDiagnoser]
public class PhysicsScaleBenchmarks
{
    private const float Step = 0.02f;
    private const int TriggerCount = 20;
    private const int AwakeWarmUp = 300;
    private TestHost host = null!;
    private PhysicsWorld world = null!;
    private HeapField field = null!;
    private Transform sweeper = null!;
    private System.Numerics.Vector3 sweepCentre;
    private int frame;

    [Params(500, 5000)]
    public int Bodies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new TestHost(Step);
        world = host.Runtime.Physics;
        field = HeapField.Build(Bodies, TriggerCount);
        sweeper = field.Triggers[0].Transform;
        sweepCentre = sweeper.Position;
        if (!host.StepUntil(() => field.Resting, 3000)) throw new InvalidOperationException("The heaps did not come to rest.");
        for (var i = 0; i < 100; i++) StepSweeping();
    }

    /// <summary>The awake steps also begin warm: the simulation's contact pools have grown to a moving heap's size.</summary>
    [GlobalSetup(Target = nameof(Awake))]
    public void SetupAwake()
    {
        Setup();
        for (var i = 0; i < AwakeWarmUp; i++) Awake();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>Everything rests; the triggers hold their pieces.</summary>
    [Benchmark]
    public void Resting() => world.Simulate(Step);

    /// <summary>One trigger sweeps back and forth over its heap, so pieces enter and leave it; the rest rests.</summary>
    [Benchmark]
    public void Sweeping() => StepSweeping();

    /// <summary>Every piece is woken first, so the solver works on all resting contacts.</summary>
    [Benchmark]
    public void Awake()
    {
        field.WakeAll();
        world.Simulate(Step);
    }

    private void StepSweeping()
    {
        frame++;
        sweeper.Position = sweepCentre + new System.Numerics.Vector3(MathF.Sin(frame * 0.1f) * 3f, 0f, 0f);
        world.Simulate(Step);
    }
}
