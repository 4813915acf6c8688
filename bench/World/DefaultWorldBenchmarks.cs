using BenchmarkDotNet.Attributes;

namespace Bench.World;

/// <summary>
/// A headless soak of the default world (<see cref="RunningWorld"/>), one steady-state frame at a time: the gameplay
/// world alone, and with the loading screen shown over it again (its interface laid out and drawn every frame).
/// </summary>
[MemoryDiagnoser]
public class DefaultWorldBenchmarks
{
    private RunningWorld world = null!;

    [GlobalSetup(Target = nameof(OneSteadyFrame))]
    public void Setup() => world = new RunningWorld();

    [GlobalSetup(Target = nameof(OneSteadyFrameWithTheLoadingScreen))]
    public void SetupWithTheLoadingScreen()
    {
        world = new RunningWorld();
        var canvas = world.FindRoot("Loading Canvas") ?? throw new InvalidOperationException("The loading screen was not found.");
        canvas.SetActive(true);
        world.Host.Step(RunningWorld.WarmUpFrames);
        if (world.Host.Runtime.UI.DrawList.CommandCount == 0) throw new InvalidOperationException("The loading screen draws nothing.");
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void OneSteadyFrame() => world.Host.Step();

    [Benchmark]
    public void OneSteadyFrameWithTheLoadingScreen() => world.Host.Step();
}
