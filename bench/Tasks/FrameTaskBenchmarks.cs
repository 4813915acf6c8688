using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Engine.Loop;
using Engine.Tasks;

namespace Bench.Tasks;

/// <summary>
/// Awaiting frame moments from a pooled async routine: each invocation starts a routine that waits a number of
/// times and runs frames until it has finished. Steady state must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameTaskBenchmarks
{
    private const float FrameTime = 0.02f; // one physics step per frame
    private const int Waits = 100;
    private const int Waiters = 1000;

    private Runtime runtime = null!;
    private bool finished;

    [GlobalSetup(Targets = [nameof(NextFrame), nameof(NextFixedStep), nameof(Delay), nameof(NestedRoutines)])]
    public void Setup()
    {
        Runtime.CurrentOrNull?.Dispose();
        runtime = new Runtime();
        runtime.RunFrame(FrameTime);
        // fill the pools
        NextFrame();
        NextFixedStep();
        Delay();
        NestedRoutines();
    }

    [GlobalSetup(Target = nameof(OneFrameWithThousandWaiters))]
    public void SetupWaiters()
    {
        Runtime.CurrentOrNull?.Dispose();
        runtime = new Runtime();
        for (var i = 0; i < Waiters; i++) WaitForeverAsync().Forget();
        runtime.RunFrame(FrameTime);
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark(OperationsPerInvoke = Waits)]
    public void NextFrame()
    {
        NextFramesAsync(Waits).Forget();
        RunUntilFinished();
    }

    [Benchmark(OperationsPerInvoke = Waits)]
    public void NextFixedStep()
    {
        FixedStepsAsync(Waits).Forget();
        RunUntilFinished();
    }

    /// <summary>Delays of 0.06 s (three frames each).</summary>
    [Benchmark(OperationsPerInvoke = Waits)]
    public void Delay()
    {
        DelaysAsync(Waits).Forget();
        RunUntilFinished();
    }

    /// <summary>A routine awaiting a routine that awaits the next frame.</summary>
    [Benchmark(OperationsPerInvoke = Waits)]
    public void NestedRoutines()
    {
        NestedAsync(Waits).Forget();
        RunUntilFinished();
    }

    /// <summary>One frame in which a thousand routines resume from the next-frame wait and wait again.</summary>
    [Benchmark]
    public void OneFrameWithThousandWaiters() => runtime.RunFrame(FrameTime);

    private void RunUntilFinished()
    {
        while (!finished) runtime.RunFrame(FrameTime);
        finished = false;
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask NextFramesAsync(int count)
    {
        for (var i = 0; i < count; i++) await FrameTasks.NextFrame();
        finished = true;
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask FixedStepsAsync(int count)
    {
        for (var i = 0; i < count; i++) await FrameTasks.NextFixedStep();
        finished = true;
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask DelaysAsync(int count)
    {
        for (var i = 0; i < count; i++) await FrameTasks.Delay(0.06f);
        finished = true;
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask NestedAsync(int count)
    {
        for (var i = 0; i < count; i++) await OneFrameAsync();
        finished = true;
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private static async ValueTask OneFrameAsync() => await FrameTasks.NextFrame();

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private static async ValueTask WaitForeverAsync()
    {
        while (true) await FrameTasks.NextFrame();
    }
}
