using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Content;
using Engine.Device;
using Engine.Loop;

namespace Bench.World;

/// <summary>
/// A headless soak of the default world: the game started as a run starts it (boot scene, readiness, loading screen,
/// then the gameplay scene), stepped until the gameplay scene is loaded and the save files are written, then one
/// steady-state frame at a time.
/// </summary>
[MemoryDiagnoser]
public class DefaultWorldBenchmarks
{
    private const float FrameTime = 1f / 60f;
    private const int WarmUpFrames = 600;

    private string folder = null!;
    private TestHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "heapsweep-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = folder;
        host = new TestHost(FrameTime);
        GameContent.Start(host.Runtime);

        // save files are read and written by worker threads, so frames go on until they are there
        var watch = Stopwatch.StartNew();
        while (!IsReady())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(30))
                throw new InvalidOperationException($"The default world was not ready after {host.Time.FrameCount} frames.");
            host.Step();
            if (host.Time.FrameCount % 50 == 0) Thread.Sleep(1);
        }
        // past the end of the loading screen and the first save intervals
        host.Step(WarmUpFrames);
    }

    private bool IsReady() =>
        host.Runtime.Scenes.IsSceneLoaded(GameContent.FirstGameplaySceneIndex)
        && File.Exists(Path.Combine(folder, "Scenes.save"))
        && File.Exists(Path.Combine(folder, "Variants.save"));

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    [Benchmark]
    public void OneSteadyFrame() => host.Step();
}
