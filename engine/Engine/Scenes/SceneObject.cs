using System.Numerics;
using Engine.Loop;
using Engine.Templates;

namespace Engine.Scenes;

/// <summary>
/// An object of the scene graph: a name, a tag, a layer, an active flag, a <see cref="Transform"/> and its components.
/// Objects created while an engine runtime runs join the scene being built or the active scene; templates
/// (<see cref="CreateTemplate"/>) stay detached and are never awakened.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> components = new(4);
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private bool isTemplateRoot;
    private Scene? scene;
    private string name;

    /// <summary>Creates an object under <paramref name="parent"/> (or as a root of the current scene) with a plain transform or the given one.</summary>
    public SceneObject(string name = "SceneObject", Transform? parent = null, Transform? transform = null)
        : this(name, parent, transform, template: false)
    {
    }

    private SceneObject(string name, Transform? parent, Transform? transform, bool template)
    {
        this.name = name;
        isTemplateRoot = template && parent is null;
        Transform = transform ?? new Transform();
        if (Transform.SceneObjectOrNull != null) throw new ArgumentException("The transform already belongs to another object.", nameof(transform));
        Transform.Attach(this);
        components.Add(Transform);
        if (parent != null) Transform.SetParent(parent, worldPositionStays: false);
        else if (!isTemplateRoot)
        {
            var target = Runtime.CurrentOrNull?.Scenes.DefaultScene;
            if (target != null)
            {
                scene = target;
                target.AddRoot(this);
                RefreshActivity();
            }
        }
    }

    /// <summary>Creates the root of a detached template hierarchy (never awakened; instantiate it to use it).</summary>
    public static SceneObject CreateTemplate(string name, Transform? transform = null) => new(name, null, transform, template: true);

    internal static SceneObject CreateDetached(string name, Transform transform) => new(name, null, transform, template: true);

    internal void SetActiveSelfSilently(bool value) => activeSelf = value;

    /// <summary>
    /// Clones <paramref name="template"/> under <paramref name="parent"/> (keeping its local placement) or as a root
    /// of the current scene, optionally placed at a world position and rotation. The clone is created inactive,
    /// handed to <paramref name="beforeActivate"/> (injection), then activated as the template was.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null, Vector3? position = null, Quaternion? rotation = null, Action<SceneObject>? beforeActivate = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed) throw new ArgumentException($"Cannot instantiate destroyed {template.name}.", nameof(template));
        var clone = TemplateCloner.Clone(template);
        var active = clone.activeSelf;
        clone.activeSelf = false;
        clone.isTemplateRoot = false;
        if (parent != null) clone.Transform.SetParent(parent, worldPositionStays: false);
        else clone.SetParentedState(null);
        if (position.HasValue) clone.Transform.Position = position.Value;
        if (rotation.HasValue) clone.Transform.Rotation = rotation.Value;
        beforeActivate?.Invoke(clone);
        if (active && !clone.IsDestroyed) clone.SetActive(true);
        return clone;
    }

    /// <summary>Clones the object (with its children) that <paramref name="templateComponent"/> belongs to and returns the matching component of the clone.</summary>
    public static T Instantiate<T>(T templateComponent, Transform? parent = null, Vector3? position = null, Quaternion? rotation = null, Action<SceneObject>? beforeActivate = null) where T : Component
    {
        var source = templateComponent.SceneObject;
        var componentIndex = IndexOf(source.components, templateComponent);
        var clone = Instantiate(source, parent, position, rotation, beforeActivate);
        return (T)clone.components[componentIndex];
    }

    private static int IndexOf(List<Component> list, Component component)
    {
        for (var i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], component)) return i;
        throw new ArgumentException("The component is not attached to its object.", nameof(component));
    }

    public override string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Collision and rendering layer, 0..31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene this object belongs to; absent for templates and detached objects.</summary>
    public Scene? Scene => scene;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself, under active parents, in a loaded scene, not part of a template.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>True for objects of a template hierarchy.</summary>
    public bool IsTemplate => Transform.Root.SceneObject.isTemplateRoot;

    internal bool IsTemplateRoot => isTemplateRoot;

    /// <summary>The components in order; the transform is first.</summary>
    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelf == value) return;
        activeSelf = value;
        RefreshActivity();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract) throw new ArgumentException($"{type} is not a concrete component type.", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type)) throw new ArgumentException("An object has exactly one transform; pass it to the constructor.", nameof(type));
        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a component made by the caller (used by template cloning and content builders).</summary>
    public Component AddComponentInstance(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed {name}.");
        if (component.SceneObjectOrNull != null) throw new ArgumentException("The component is already attached.", nameof(component));
        if (component is Transform) throw new ArgumentException("An object has exactly one transform; pass it to the constructor.", nameof(component));
        component.Attach(this);
        components.Add(component);
        if (activeInHierarchy && component is Behaviour behaviour) Wake(behaviour);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T match) return match;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (var i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i])) return components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T match) results.Add(match);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>This object's or the nearest ancestor's component; inactive objects count only when asked.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (!includeInactive && !obj.activeInHierarchy) continue;
            var found = obj.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>This object's or the first descendant's component in depth-first order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Adds the components of this object and its descendants, depth first; inactive objects are skipped unless asked.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.GetComponentsInChildren(includeInactive, results);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return [.. list];
    }

    /// <summary>Moves a root object into the scene that lives for the whole run.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var runtime = Runtime.Current;
        var root = obj.Transform.Root.SceneObject;
        var persistent = runtime.Scenes.PersistentScene;
        if (ReferenceEquals(root.scene, persistent)) return;
        root.scene?.RemoveRoot(root);
        root.SetSceneRecursive(persistent);
        persistent.AddRoot(root);
        root.RefreshActivity();
    }

    // ---- activity ----

    private bool ShouldBeActive()
    {
        if (!activeSelf || IsDestroyed) return false;
        var parent = Transform.Parent;
        if (parent != null) return parent.SceneObject.activeInHierarchy;
        return scene != null && scene.IsLive && !isTemplateRoot;
    }

    /// <summary>Recomputes whether the object is active in the hierarchy and runs the enable/disable calls.</summary>
    internal void RefreshActivity()
    {
        var should = ShouldBeActive();
        if (should == activeInHierarchy) return;
        if (should) Activate(); else Deactivate();
    }

    private void Activate()
    {
        activeInHierarchy = true;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour behaviour) Wake(behaviour);
            if (!activeInHierarchy) return;
        }
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.RefreshActivity();
            if (!activeInHierarchy) return;
        }
    }

    private void Wake(Behaviour behaviour)
    {
        if (behaviour.IsDestroyed) return;
        if (!behaviour.awakened)
        {
            behaviour.awakened = true;
            behaviour.Call(LifecycleCall.Awake);
        }
        if (activeInHierarchy && behaviour.Enabled && !behaviour.enabledInEffect && !behaviour.IsDestroyed) behaviour.EnableInternal();
    }

    private void Deactivate()
    {
        activeInHierarchy = false;
        var runtime = Runtime.CurrentOrNull;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour behaviour) continue;
            runtime?.Routines.StopAll(behaviour);
            if (behaviour.enabledInEffect) behaviour.DisableInternal();
        }
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.RefreshActivity();
    }

    internal void SetSceneRecursive(Scene? target)
    {
        scene = target;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.SetSceneRecursive(target);
    }

    internal void SetParentedState(Transform? newParent)
    {
        if (newParent != null)
        {
            isTemplateRoot = false;
            SetSceneRecursive(newParent.SceneObject.scene);
            return;
        }
        if (isTemplateRoot) return;
        var target = scene ?? Runtime.CurrentOrNull?.Scenes.DefaultScene;
        SetSceneRecursive(target);
        target?.AddRoot(this);
    }

    // ---- destruction ----

    internal void RemoveComponentForDestroy(Component component)
    {
        component.DestroyComponent();
        components.Remove(component);
    }

    private protected override void OnDestroyRequested()
    {
        if (IsDestroyed) return;
        IsDestroying = true;
        if (activeInHierarchy) Deactivate();
        DestroyTree();
        var parent = Transform.Parent;
        if (parent != null) parent.DetachChild(Transform);
        else scene?.RemoveRoot(this);
        Transform.ClearParentForDestroy();
    }

    private void DestroyTree()
    {
        IsDestroying = true;
        for (var i = 0; i < components.Count; i++)
        {
            if (!ReferenceEquals(components[i], Transform)) components[i].DestroyComponent();
        }
        var children = Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--) children[i].SceneObject.DestroyTree();
        Transform.DestroyComponent();
        IsDestroyed = true;
    }

    internal void CallApplicationQuit()
    {
        if (!activeInHierarchy) return;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Behaviour { enabledInEffect: true } behaviour) behaviour.Call(LifecycleCall.OnApplicationQuit);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.CallApplicationQuit();
    }

    public override string ToString() => name;
}
