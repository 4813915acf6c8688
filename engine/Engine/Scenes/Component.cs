using Engine.Loop;

namespace Engine.Scenes;

/// <summary>A part attached to a scene object. Behaviours add the lifecycle calls.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? sceneObject;
    private CancellationTokenSource? destroySource;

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

    /// <summary>Runs the destruction of this component: lifecycle calls, then the destroyed mark and the token.</summary>
    internal virtual void DestroyComponent()
    {
        IsDestroying = true;
        IsDestroyed = true;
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
