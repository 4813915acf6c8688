using Engine;
using Engine.Injection;
using Engine.Scenes;

namespace Core.Disposables;

/// <summary>Disposable handles for cleanup actions and instantiated scene objects.</summary>
public static class DisposableUtility
{
    /// <summary>A handle whose every disposal calls <paramref name="dispose"/>.</summary>
    public static IDisposable Create(Action dispose)
    {
        ArgumentNullException.ThrowIfNull(dispose);
        return new ActionDisposable(dispose);
    }

    /// <summary>Instantiates the template's object and wraps the clone's component; disposal disposes or destroys it.</summary>
    public static Disposable<T> Instantiate<T>(T template) where T : Component =>
        new(SceneObject.Instantiate(template), DisposeComponent);

    /// <summary>Instantiates the template's object as a child of <paramref name="parent"/> through the container (with injection).</summary>
    public static Disposable<T> InstantiateDisposable<T>(IResolver container, T template, Transform? parent) where T : Component
    {
        ArgumentNullException.ThrowIfNull(container);
        return new(container.Instantiate(template, parent), DisposeComponent);
    }

    /// <summary>
    /// Instantiates the template's object as a child of <paramref name="parent"/>, handing the inactive clone to
    /// <paramref name="inject"/> before it is activated (the container's injection into the hierarchy).
    /// </summary>
    public static Disposable<T> InstantiateDisposable<T>(Action<SceneObject> inject, T template, Transform? parent) where T : Component
    {
        ArgumentNullException.ThrowIfNull(inject);
        return new(SceneObject.Instantiate(template, parent, beforeActivate: inject), DisposeComponent);
    }

    /// <summary>Disposes a disposable component; otherwise destroys its scene object.</summary>
    public static void DisposeComponent<T>(T component) where T : Component
    {
        if (component is IDisposable disposable) disposable.Dispose();
        else EngineObject.Destroy(component.SceneObject);
    }

    private sealed class ActionDisposable(Action dispose) : IDisposable
    {
        public void Dispose() => dispose();
    }
}
