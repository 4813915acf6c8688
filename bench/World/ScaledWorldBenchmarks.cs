using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bench.Navigation;
using Bench.Physics;
using Engine.Loop;

namespace Bench.World;

/// <summary>
/// One whole headless frame (one physics step in it) of a world sized by <see cref="Scale"/>: 500 garbage pieces
/// in heaps with 20 trigger volumes and 30 walking agents per unit of scale (see <see cref="HeapField"/> and
/// <see cref="AgentCrowd"/>), pieces resting or all awake. Scale 1 is the peer of scale 10.
/// </summary>
[MemoryDiagnoser]
public class ScaledWorldBenchmarks
{
    private const float FrameTime = 0.02f;
    private TestHost host = null!;
    private HeapField field = null!;
    private AgentCrowd crowd = null!;

    [Params(1, 10)]
    public int Scale { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // a frame as long as a physics step: every measured frame runs exactly one step
        host = new TestHost(FrameTime);
        field = HeapField.Build(500 * Scale, 20);
        crowd = AgentCrowd.Build(30 * Scale, new Vector3(0f, 0f, 400f));
        if (!host.StepUntil(() => field.Resting, 3000)) throw new InvalidOperationException("The heaps did not come to rest.");
        // warm up: every agent calculates a few paths, buffers reach their size
        for (var i = 0; i < 2000; i++) RestingFrame();
    }

    /// <summary>The awake frames also begin warm: the simulation's contact pools have grown to a moving heap's size.</summary>
    [GlobalSetup(Target = nameof(AwakeFrame))]
    public void SetupAwake()
    {
        Setup();
        for (var i = 0; i < 300; i++) AwakeFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void RestingFrame()
    {
        crowd.SendOnward();
        host.Step();
    }

    [Benchmark]
    public void AwakeFrame()
    {
        field.WakeAll();
        crowd.SendOnward();
        host.Step();
    }
}
