using Engine.Loop;

namespace Engine.Scenes;

/// <summary>A part attached to a scene object. Behaviours add the lifecycle calls.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? sceneObject;
    private CancellationTokenSource? destroySource;
    private OwnedReleases owned;
    private static readonly Action<object, object?> DisposeOwned = static (disposable, _) => ((IDisposable)disposable).Dispose();

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    internal SceneObject? SceneObjectOrNull => sceneObject;

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => sceneObject?.Name ?? string.Empty;
        set { if (sceneObject != null) sceneObject.Name = value; }
    }

    public string Tag => SceneObject.Tag;

    /// <summary>Cancelled when this component (or its object) is destroyed.</summary>
    public CancellationToken DestroyCancellationToken
    {
        get
        {
            if (IsDestroyed) return new CancellationToken(true);
            destroySource ??= new CancellationTokenSource();
            return destroySource.Token;
        }
    }

    internal void Attach(SceneObject owner) => sceneObject = owner;

    /// <summary>
    /// Ties <paramref name="disposable"/> (a subscription, a handle, a child scope) to this component's lifetime: it
    /// is disposed when the component or its object is destroyed, after <c>OnDestroy</c>, last owned first; at once
    /// when the component is already destroyed. Owning one thing allocates nothing.
    /// </summary>
    public void Own(IDisposable disposable)
    {
        ArgumentNullException.ThrowIfNull(disposable);
        Own(disposable, null, DisposeOwned);
    }

    /// <summary>
    /// Calls <paramref name="release"/> with <paramref name="target"/> and <paramref name="state"/> once when this
    /// component is destroyed (at once when it already is): the allocation-free form behind the listening helpers,
    /// for example a source and the listener it must forget, with a static lambda as the release.
    /// </summary>
    public void Own(object target, object? state, Action<object, object?> release)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(release);
        if (IsDestroyed)
        {
            try { release(target, state); }
            catch (Exception e) { Logging.Log.Exception(e, $"Releasing what {this} owned ({target.GetType().Name}) failed", this); }
            return;
        }
        owned.Add(target, state, release);
    }

    /// <summary>How many releases wait for this component's destruction.</summary>
    internal int OwnedCount => owned.Count;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    private protected override void OnDestroyRequested()
    {
        if (sceneObject is null) { DestroyComponent(); return; }
        if (ReferenceEquals(sceneObject.Transform, this))
        {
            Logging.Log.Error($"Cannot destroy the transform of {sceneObject.Name}; destroy the scene object instead.");
            IsDestroying = false;
            return;
        }
        sceneObject.RemoveComponentForDestroy(this);
    }

    /// <summary>Runs the destruction of this component: lifecycle calls, then the destroyed mark, what it owns and the token.</summary>
    internal virtual void DestroyComponent()
    {
        IsDestroying = true;
        IsDestroyed = true;
        if (owned.Count > 0) owned.ReleaseAll(this);
        CancelDestroyToken();
    }

    private protected void CancelDestroyToken()
    {
        if (destroySource is null) return;
        try { destroySource.Cancel(); }
        catch (AggregateException e) { Logging.Log.Exception(e, $"While cancelling the tasks of {this}"); }
        destroySource.Dispose();
        destroySource = null;
    }

    /// <summary>The runtime this component lives in, or null when none runs.</summary>
    protected static Runtime? CurrentRuntime => Runtime.CurrentOrNull;
}
