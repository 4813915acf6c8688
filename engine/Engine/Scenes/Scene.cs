namespace Engine.Scenes;

/// <summary>A loaded scene: its root objects. Objects of a scene are active only once the scene has finished building.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];

    internal Scene(string name, int buildIndex, string path)
    {
        Name = name;
        BuildIndex = buildIndex;
        Path = path;
    }

    public string Name { get; }

    /// <summary>Index in the build list, or -1 for scenes created at run time.</summary>
    public int BuildIndex { get; }

    public string Path { get; }

    /// <summary>True once the scene has been built and its objects awakened.</summary>
    public bool IsLoaded { get; internal set; }

    internal bool IsLive { get; private set; }

    public IReadOnlyList<SceneObject> RootObjects => roots;

    internal void AddRoot(SceneObject obj)
    {
        if (!roots.Contains(obj)) roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj);

    internal void SetRootIndex(SceneObject obj, int index)
    {
        roots.Remove(obj);
        roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
    }

    /// <summary>Makes the scene live: its active objects wake up (awake, enable) in root order.</summary>
    internal void Activate()
    {
        IsLive = true;
        IsLoaded = true;
        var snapshot = roots.ToArray();
        foreach (var root in snapshot) if (!root.IsDestroyed) root.RefreshActivity();
    }

    /// <summary>Destroys every root object at once and marks the scene unloaded.</summary>
    internal void DestroyAll()
    {
        var snapshot = roots.ToArray();
        for (var i = snapshot.Length - 1; i >= 0; i--) EngineObject.DestroyImmediate(snapshot[i]);
        roots.Clear();
        IsLive = false;
        IsLoaded = false;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the scene, in hierarchy order.</summary>
    public T[] FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in roots) root.GetComponentsInChildren(includeInactive, list);
        return [.. list];
    }

    public override string ToString() => Name;
}
