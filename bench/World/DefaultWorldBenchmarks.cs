using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Content;
using Engine.Device;
using Engine.Loop;
using Engine.Scenes;

namespace Bench.World;

/// <summary>
/// A headless soak of the default world: the game started as a run starts it (boot scene, readiness, loading screen,
/// then the gameplay scene), stepped until the gameplay scene is loaded and the save files are written, then one
/// steady-state frame at a time: the gameplay world alone, and with the loading screen shown over it again (its
/// interface laid out and drawn every frame).
/// </summary>
[MemoryDiagnoser]
public class DefaultWorldBenchmarks
{
    private const float FrameTime = 1f / 60f;
    private const int WarmUpFrames = 600;

    private string folder = null!;
    private TestHost host = null!;

    [GlobalSetup(Target = nameof(OneSteadyFrame))]
    public void Setup() => StartWorld();

    [GlobalSetup(Target = nameof(OneSteadyFrameWithTheLoadingScreen))]
    public void SetupWithTheLoadingScreen()
    {
        StartWorld();
        var canvas = FindRoot("Loading Canvas") ?? throw new InvalidOperationException("The loading screen was not found.");
        canvas.SetActive(true);
        host.Step(WarmUpFrames);
        if (host.Runtime.UI.DrawList.CommandCount == 0) throw new InvalidOperationException("The loading screen draws nothing.");
    }

    private void StartWorld()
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

    private SceneObject? FindRoot(string name)
    {
        var scenes = host.Runtime.Scenes.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootObjects;
            for (var i = 0; i < roots.Count; i++)
                if (roots[i].Name == name) return roots[i];
        }
        return null;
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

    [Benchmark]
    public void OneSteadyFrameWithTheLoadingScreen() => host.Step();
}
