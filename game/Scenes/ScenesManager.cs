using Core.Mutables;
using Engine.Logging;
using Engine.Scenes;
using Engine.Tasks;

namespace Game.Scenes;

/// <summary>
/// Loads the owned gameplay scenes that are missing, once loading is allowed, in one batch with a loading flag and
/// a progress value.
/// </summary>
public sealed class ScenesManager
{
    private readonly ScenesInfo info;
    private readonly ScenesState state;
    private readonly SceneManager scenes;
    private readonly Mutable<bool> isLoading = new(false);
    private readonly Mutable<float> loadingProgress = new(0f);

    public ScenesManager(ScenesInfo info, ScenesState state, SceneManager scenes)
    {
        this.info = info;
        this.state = state;
        this.scenes = scenes;
        info.InitScenes(scenes);
        if (state.OwnedSceneIds.Count == 0) state.Own(info.DefaultGameplayScene.Id);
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
        var owned = state.OwnedSceneIds;
        var batch = new List<GameplaySceneInfo>();
        for (var i = owned.Count - 1; i >= Math.Max(0, owned.Count - scenesCount); i--)
        {
            if (!info.TryGet(owned[i], out var scene)) continue;
            if (scenes.IsSceneLoaded(scene.Index) || batch.Contains(scene)) continue;
            batch.Add(scene);
        }
        if (batch.Count > 0) LoadBatchAsync(batch).Forget();
    }

    private async ValueTask LoadBatchAsync(List<GameplaySceneInfo> batch)
    {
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
            isLoading.Value = false;
        }
    }
}
