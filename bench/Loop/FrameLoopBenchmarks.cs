/*
 * Fills a host with 10,000 objects, each carrying one behaviour whose update is a single addition,
 * and times one step over them all.
 */
using BenchmarkDotNet.Attributes;
using Engine.Loop;
using Engine.Scenes;

namespace Bench.Loop;

/// <summary>One frame of the loop over 10,000 behaviours that override Update.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private TestHost host = null!;

    public sealed class Spinner : Behaviour
    {
        public float Angle;
        protected override void Update() => Angle += Engine.Loop.Time.DeltaTime;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new TestHost(1f / 60f);
        for (var i = 0; i < 10_000; i++) new SceneObject("Spinner").AddComponent<Spinner>();
        // Runs three frames before measuring, so that work done only in the first frames stays out
        // of the result.
        host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void OneFrameOf10000Updates() => host.Step();
}
