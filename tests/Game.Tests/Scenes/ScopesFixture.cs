using System.Diagnostics;
using Core.Advertisements;
using Core.Persistence;
using Core.PropertyTree;
using Engine.Assets;
using Engine.Device;
using Engine.Loop;
using Engine.Scenes;
using Game.Scenes;

namespace Game.Tests.Scenes;

/// <summary>A data scope and a game scope in a test scene, saving into a temporary folder.</summary>
internal sealed class ScopesFixture : IDisposable
{
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "heapsweep-scopes-" + Guid.NewGuid().ToString("N"));
    public readonly TestHost Host = new();

    public ScopesFixture() => Application.PersistentDataPath = Folder;

    public DataScope? Data { get; private set; }
    public GameScope? Game { get; private set; }

    public ScenesInfo? Scenes { get; private set; }

    /// <summary>
    /// Builds the scopes in a first scene over a build list of that scene and the given gameplay scenes. Like the
    /// game, the scene is built inside a frame, so the scopes' tasks start on the frame loop's context.
    /// </summary>
    /// <param name="sceneContents">builds the objects of a gameplay scene by its name (by default one root object)</param>
    public void Start(IPropertyTree config, string[]? gameplayScenes = null, Action<GameScope>? configure = null, Action<string>? sceneContents = null)
    {
        Directory.CreateDirectory(Folder);
        var build = new List<SceneBuilder> { SceneBuilder.FromAction("Scenes/Boot.scene", _ => CreateScopes(config, configure)) };
        foreach (var name in gameplayScenes ?? ["Gameplay"])
            build.Add(SceneBuilder.FromAction($"Scenes/{name}.scene", _ =>
            {
                if (sceneContents is null) new SceneObject(name + " root");
                else sceneContents(name);
            }));
        Host.Runtime.Scenes.SetBuildList(build);
        Host.Runtime.Scenes.LoadSceneAsync(0, additive: true);
        Host.Step();
    }

    private void CreateScopes(IPropertyTree config, Action<GameScope>? configure)
    {
        Scenes = DataAsset.Create<ScenesInfo>(s => { s.firstGameplaySceneIndex = 1; s.preloadScenesCount = 2; });
        var persistence = DataAsset.Create<PersistenceConfigAsset>(p => p.stateTypeNames = [typeof(ScenesState).FullName!, typeof(Core.Variants.VariantsState).FullName!, typeof(Core.Analytics.AnalyticsState).FullName!]);
        Data = new SceneObject("DataScope").AddComponent<DataScope>();
        Data.injectableAssets = [persistence, (DataAsset)config, Scenes, DataAsset.Create<AdvertisementsInfo>(), DataAsset.Create<Core.Analytics.AnalyticsInfo>()];
        Game = new SceneObject("GameScope").AddComponent<GameScope>();
        Game.Parent = Data;
        configure?.Invoke(Game);
    }

    /// <summary>Steps frames until the condition holds (save files and fetches finish on worker threads).</summary>
    public void StepUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("Timed out waiting for " + what);
            Host.Step();
            if (Host.Time.FrameCount % 20 == 0) Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }
}
