using Core.Mutables;
using Engine.Logging;
using Engine.Scenes;
using Engine.Tasks;

namespace Game.Scenes;

/// <summary>
/// Loads the owned gameplay scenes that are missing, once loading is allowed, in one batch with a loading flag and
/// a progress value. One batch runs at a time: a request made while a batch loads is served when it has ended.
/// Owned ids that name no gameplay scene are skipped; when none of the owned scenes in reach can be loaded, the
/// default gameplay scene is.
/// </summary>
public sealed class ScenesManager
{
    private readonly ScenesInfo info;
    private readonly ScenesState state;
    private readonly SceneManager scenes;
    private readonly Mutable<bool> isLoading = new(false);
    private readonly Mutable<float> loadingProgress = new(0f);
    private bool batchRunning;
    private int pendingScenesCount;

    public ScenesManager(ScenesInfo info, ScenesState state, SceneManager scenes)
    {
        this.info = info;
        this.state = state;
        this.scenes = scenes;
        info.InitScenes(scenes);
        if (state.OwnedSceneIds.Count == 0) state.Own(info.DefaultGameplayScene.Id);
        foreach (var id in state.OwnedSceneIds)
            if (!TryGetScene(id, out _)) Log.WarningFormat("Owned scene '{0}' is not a gameplay scene of the build; it is skipped", id ?? "(null)");
        AllowLoading.Listen(LoadMissingScenes);
    }

    /// <summary>Set by the loading screen once the game is ready; loading starts then.</summary>
    public Mutable<bool> AllowLoading { get; } = new(false);

    public IReadOnlyMutable<bool> IsLoading => isLoading;
    public IReadOnlyMutable<float> LoadingProgress => loadingProgress;

    public void LoadMissingScenes() => LoadMissingScenes(info.PreloadScenesCount);

    public void LoadMissingScenes(int scenesCount)
    {
        if (!AllowLoading.Value) return;
        if (batchRunning)
        {
            // the running batch may hold the same scenes: look again when it has ended
            pendingScenesCount = Math.Max(pendingScenesCount, scenesCount);
            return;
        }
        var owned = state.OwnedSceneIds;
        var batch = new List<GameplaySceneInfo>();
        var anyOwnedScene = false;
        for (var i = owned.Count - 1; i >= Math.Max(0, owned.Count - scenesCount); i--)
        {
            if (!TryGetScene(owned[i], out var scene)) continue;
            anyOwnedScene = true;
            if (scenes.IsSceneLoaded(scene.Index) || batch.Contains(scene)) continue;
            batch.Add(scene);
        }
        if (!anyOwnedScene && scenesCount > 0)
        {
            var fallback = info.DefaultGameplayScene;
            if (!scenes.IsSceneLoaded(fallback.Index))
            {
                Log.WarningFormat("None of the owned scenes can be loaded; loading the default gameplay scene '{0}'", fallback.Id);
                batch.Add(fallback);
            }
        }
        if (batch.Count > 0) LoadBatchAsync(batch).Forget();
    }

    /// <summary>An owned id names a scene when it is not blank and the build has a gameplay scene of that id.</summary>
    private bool TryGetScene(string? sceneId, out GameplaySceneInfo scene)
    {
        scene = null!;
        return !string.IsNullOrWhiteSpace(sceneId) && info.TryGet(sceneId, out scene);
    }

    private async ValueTask LoadBatchAsync(List<GameplaySceneInfo> batch)
    {
        batchRunning = true;
        try
        {
            isLoading.Value = true;
            loadingProgress.Value = 0f;
            await FrameTasks.NextFrame();
            var n = batch.Count;
            for (var i = 0; i < n; i++)
            {
                var offset = (float)i / n;
                var operation = scenes.LoadSceneAsync(batch[i].Index, additive: true);
                await operation.ToValueTask(p => loadingProgress.Value = offset + p / n);
                if (operation.Error != null) throw new InvalidOperationException($"Scene {batch[i].Id} failed to load.", operation.Error);
                loadingProgress.Value = (float)(i + 1) / n;
                await FrameTasks.NextFrame();
            }
            loadingProgress.Value = 1f;
            await FrameTasks.NextFrame();
        }
        catch (OperationCanceledException) { }
        catch (Exception e) { Log.Exception(e, "Loading the gameplay scenes failed"); }
        finally
        {
            batchRunning = false;
            isLoading.Value = false;
        }
        if (pendingScenesCount > 0)
        {
            var count = pendingScenesCount;
            pendingScenesCount = 0;
            LoadMissingScenes(count);
        }
    }
}
