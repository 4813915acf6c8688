using Engine.Logging;

namespace Engine.Scenes;

/// <summary>
/// The build list of scene builders, the loaded scenes and additive asynchronous loading. One load runs at a
/// time; each frame its builder advances by one step, then the finished scene wakes up.
/// </summary>
public sealed class SceneManager
{
    private readonly List<SceneBuilder> buildList = [];
    private readonly List<Scene> loaded = [];
    private readonly Queue<PendingLoad> queue = new();
    private PendingLoad? current;
    private Scene? building;
    private Scene? activeScene;
    private Scene? persistent;

    internal SceneManager() { }

    public IReadOnlyList<SceneBuilder> BuildList => buildList;
    public int SceneCountInBuild => buildList.Count;

    /// <summary>The loaded scenes in load order (the persistent scene is not listed).</summary>
    public IReadOnlyList<Scene> LoadedScenes => loaded;

    /// <summary>The scene new root objects join when no scene is being built.</summary>
    public Scene? ActiveScene => activeScene;

    /// <summary>True while a load is queued or running.</summary>
    public bool IsBusy => current != null || queue.Count > 0;

    public event Action<Scene>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Appends a builder to the build list and returns its build index.</summary>
    public int AddToBuild(SceneBuilder builder)
    {
        buildList.Add(builder);
        return buildList.Count - 1;
    }

    public void SetBuildList(IEnumerable<SceneBuilder> builders)
    {
        buildList.Clear();
        buildList.AddRange(builders);
    }

    public int BuildIndexOf(string name) => buildList.FindIndex(b => string.Equals(b.Name, name, StringComparison.OrdinalIgnoreCase));

    public void SetActiveScene(Scene scene) => activeScene = scene;

    /// <summary>The scene of objects that survive scene changes.</summary>
    public Scene PersistentScene
    {
        get
        {
            if (persistent != null) return persistent;
            persistent = new Scene("DontDestroyOnLoad", -1, string.Empty);
            persistent.Activate();
            return persistent;
        }
    }

    /// <summary>Where a new root object goes: the scene being built, else the active scene (created when none exists).</summary>
    public Scene DefaultScene => building ?? activeScene ?? CreateScene("Untitled");

    /// <summary>Creates an empty live scene at once.</summary>
    public Scene CreateScene(string name)
    {
        var scene = new Scene(name, -1, string.Empty);
        loaded.Add(scene);
        activeScene ??= scene;
        scene.Activate();
        return scene;
    }

    public Scene? GetSceneByBuildIndex(int buildIndex)
    {
        foreach (var scene in loaded) if (scene.BuildIndex == buildIndex) return scene;
        return null;
    }

    public bool IsSceneLoaded(int buildIndex) => GetSceneByBuildIndex(buildIndex) != null;

    public SceneLoadOperation LoadSceneAsync(string name, bool additive = true)
    {
        var index = BuildIndexOf(name);
        if (index < 0) throw new ArgumentException($"Scene {name} is not in the build list.", nameof(name));
        return LoadSceneAsync(index, additive);
    }

    /// <summary>Queues the build of a scene of the build list; it starts at the next frame.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex, bool additive = true)
    {
        if (buildIndex < 0 || buildIndex >= buildList.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"Scene index {buildIndex} is not in the build list of {buildList.Count} scenes.");
        var builder = buildList[buildIndex];
        var scene = new Scene(builder.Name, buildIndex, builder.Path);
        var operation = new SceneLoadOperation(scene);
        queue.Enqueue(new PendingLoad(builder, scene, operation, additive));
        return operation;
    }

    /// <summary>Builds a scene of the build list at once (used by tools and tests).</summary>
    public Scene LoadScene(int buildIndex, bool additive = true)
    {
        var operation = LoadSceneAsync(buildIndex, additive);
        while (!operation.IsDone) Step();
        return operation.Scene;
    }

    /// <summary>Destroys the scene's objects and removes it from the loaded scenes.</summary>
    public void UnloadScene(Scene scene)
    {
        if (!loaded.Remove(scene)) return;
        scene.DestroyAll();
        if (ReferenceEquals(activeScene, scene)) activeScene = loaded.Count > 0 ? loaded[0] : null;
        SceneUnloaded?.Invoke(scene);
    }

    /// <summary>Advances the running load by one step (called by the frame loop).</summary>
    internal void Step()
    {
        if (current is null)
        {
            if (queue.Count == 0) return;
            current = queue.Dequeue();
        }
        var load = current;
        bool more;
        float progress = 0f;
        building = load.Scene;
        try
        {
            load.Steps ??= load.Builder.Build(load.Scene).GetEnumerator();
            more = load.Steps.MoveNext();
            if (more) progress = load.Steps.Current;
        }
        catch (Exception e)
        {
            building = null;
            current = null;
            Log.Exception(e, $"Scene {load.Scene.Name} failed to build");
            load.Scene.DestroyAll();
            load.Operation.Complete(e);
            return;
        }
        finally
        {
            building = null;
        }
        if (more)
        {
            load.Operation.Report(Math.Min(progress, 1f) * 0.9f);
            return;
        }
        current = null;
        load.Steps?.Dispose();
        if (!load.Additive)
        {
            foreach (var scene in loaded.ToArray()) UnloadScene(scene);
        }
        loaded.Add(load.Scene);
        if (activeScene is null || !load.Additive) activeScene = load.Scene;
        load.Scene.Activate();
        load.Operation.Complete(null);
        SceneLoaded?.Invoke(load.Scene);
    }

    internal void DestroyAll()
    {
        queue.Clear();
        current = null;
        for (var i = loaded.Count - 1; i >= 0; i--) loaded[i].DestroyAll();
        loaded.Clear();
        persistent?.DestroyAll();
        persistent = null;
        activeScene = null;
    }

    internal void CallApplicationQuit()
    {
        foreach (var scene in loaded)
            foreach (var root in scene.RootObjects.ToArray()) root.CallApplicationQuit();
        if (persistent != null)
            foreach (var root in persistent.RootObjects.ToArray()) root.CallApplicationQuit();
    }

    private sealed class PendingLoad(SceneBuilder builder, Scene scene, SceneLoadOperation operation, bool additive)
    {
        public SceneBuilder Builder { get; } = builder;
        public Scene Scene { get; } = scene;
        public SceneLoadOperation Operation { get; } = operation;
        public bool Additive { get; } = additive;
        public IEnumerator<float>? Steps { get; set; }
    }
}
