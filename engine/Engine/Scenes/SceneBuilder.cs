namespace Engine.Scenes;

/// <summary>
/// Builds one scene of the build list. <see cref="Build"/> creates the scene's objects; each yielded value is a
/// progress report (0..1) and lets a frame pass. The objects wake up once building is complete.
/// </summary>
public abstract class SceneBuilder
{
    protected SceneBuilder(string path)
    {
        Path = path;
        Name = System.IO.Path.GetFileNameWithoutExtension(path);
    }

    /// <summary>The scene's path, for example "Scenes/Gameplay.scene".</summary>
    public string Path { get; }

    /// <summary>The scene's file name without folder and extension.</summary>
    public string Name { get; }

    protected internal abstract IEnumerable<float> Build(Scene scene);

    /// <summary>A builder that makes the whole scene in one call.</summary>
    public static SceneBuilder FromAction(string path, Action<Scene> build) => new ActionSceneBuilder(path, build);

    private sealed class ActionSceneBuilder(string path, Action<Scene> build) : SceneBuilder(path)
    {
        protected internal override IEnumerable<float> Build(Scene scene)
        {
            build(scene);
            yield break;
        }
    }
}
