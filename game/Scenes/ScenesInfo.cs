using Engine.Assets;
using Engine.Scenes;

namespace Game.Scenes;

/// <summary>Which scenes of the build are gameplay scenes, and how many of the most recently owned ones load.</summary>
public sealed class ScenesInfo : DataAsset
{
    [Authored] public byte preloadScenesCount = 1;
    [Authored] public byte firstGameplaySceneIndex = 1;
    [Authored] public GameplaySceneInfo[] gameplayScenes = [];

    private readonly Dictionary<string, GameplaySceneInfo> namedGameplayScenes = new(StringComparer.OrdinalIgnoreCase);
    private int sceneCountInBuild;

    public int PreloadScenesCount => preloadScenesCount;

    public GameplaySceneInfo DefaultGameplayScene => gameplayScenes[0];

    /// <summary>Fills the id and index of every gameplay scene from the build list (done by the scenes manager when it is made).</summary>
    public void InitScenes(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        namedGameplayScenes.Clear();
        var build = scenes.BuildList;
        sceneCountInBuild = build.Count;
        if (gameplayScenes.Length < build.Count - firstGameplaySceneIndex)
        {
            var grown = new GameplaySceneInfo[build.Count - firstGameplaySceneIndex];
            Array.Copy(gameplayScenes, grown, gameplayScenes.Length);
            for (var i = gameplayScenes.Length; i < grown.Length; i++) grown[i] = new GameplaySceneInfo();
            gameplayScenes = grown;
        }
        for (var index = firstGameplaySceneIndex; index < build.Count; index++)
        {
            var info = gameplayScenes[index - firstGameplaySceneIndex];
            info.Index = index;
            info.Id = Path.GetFileNameWithoutExtension(build[index].Path);
            namedGameplayScenes[info.Id] = info;
        }
    }

    public bool TryGet(string sceneId, out GameplaySceneInfo info) => namedGameplayScenes.TryGetValue(sceneId, out info!);

    public bool IsGameplaySceneIndex(int index) => firstGameplaySceneIndex <= index && index < sceneCountInBuild;
}
