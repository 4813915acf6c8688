using System.Diagnostics;
using Content;
using Engine.Device;
using Engine.Loop;
using Engine.Scenes;

namespace Bench.World;

/// <summary>
/// The default world started as a run starts it (boot scene, readiness, loading screen, then the gameplay scene) on
/// a headless host in a fresh data folder, stepped until the gameplay scene is loaded and the save files are written,
/// then past the end of the loading screen and the first save intervals.
/// </summary>
internal sealed class RunningWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;
    public const int WarmUpFrames = 600;

    private readonly string folder;

    public RunningWorld(ContentOptions? options = null)
    {
        folder = Path.Combine(Path.GetTempPath(), "heapsweep-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = folder;
        Host = new TestHost(FrameTime);
        GameContent.Start(Host.Runtime, options);

        // save files are read and written by worker threads, so frames go on until they are there
        var watch = Stopwatch.StartNew();
        while (!IsReady())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(30))
                throw new InvalidOperationException($"The default world was not ready after {Host.Time.FrameCount} frames.");
            Host.Step();
            if (Host.Time.FrameCount % 50 == 0) Thread.Sleep(1);
        }
        Host.Step(WarmUpFrames);
    }

    public TestHost Host { get; }

    /// <summary>A root object of the loaded scenes by name.</summary>
    public SceneObject? FindRoot(string name)
    {
        var scenes = Host.Runtime.Scenes.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootObjects;
            for (var i = 0; i < roots.Count; i++)
                if (roots[i].Name == name) return roots[i];
        }
        return null;
    }

    private bool IsReady() =>
        Host.Runtime.Scenes.IsSceneLoaded(GameContent.FirstGameplaySceneIndex)
        && File.Exists(Path.Combine(folder, "Scenes.save"))
        && File.Exists(Path.Combine(folder, "Variants.save"));

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
