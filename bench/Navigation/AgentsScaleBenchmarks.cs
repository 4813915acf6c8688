using BenchmarkDotNet.Attributes;
using Engine.Loop;

namespace Bench.Navigation;

/// <summary>
/// One headless frame of <see cref="Agents"/> agents walking their tiles' waypoints (see <see cref="AgentCrowd"/>):
/// paths, avoidance, separation and transforms. The sizes are each other's peers: the same crowd density should
/// cost the same per agent at both sizes.
/// </summary>
[MemoryDiagnoser]
public class AgentsScaleBenchmarks
{
    private TestHost host = null!;
    private AgentCrowd crowd = null!;

    [Params(30, 300)]
    public int Agents { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new TestHost(1f / 60f);
        crowd = AgentCrowd.Build(Agents);
        // warm up: every agent calculates a few paths, buffers reach their size
        for (var i = 0; i < 2000; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame()
    {
        crowd.SendOnward();
        host.Step();
    }
}
