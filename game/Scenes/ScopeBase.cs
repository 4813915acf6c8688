using Engine.Injection;
using Engine.Scenes;
using Engine.Tasks;

namespace Game.Scenes;

/// <summary>
/// A scope that completes itself once built: it injects its child objects, instantiates its object templates with
/// injection, then (optionally a frame later) its child-scope templates.
/// </summary>
public abstract class ScopeBase : LifetimeScope
{
    [Authored] public List<Component> injectableComponents = [];
    [Authored] public List<SceneObject> subObjectTemplates = [];
    [Authored] public List<SceneObject> subScopeTemplates = [];
    [Authored] public bool instantiateAfterFrame;

    private IReadOnlyList<GameInstaller>? installers;

    /// <summary>
    /// The installers this scope calls: its parent scope's (at the top <see cref="GameInstallers.All"/>) unless it
    /// was given another list before it builds (tests give fixture installers).
    /// </summary>
    public IReadOnlyList<GameInstaller> Installers
    {
        get => installers ?? GameInstallers.Of(ParentScope ?? Parent);
        set => installers = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Registers the injectable components and the completion that runs once the scope is built.</summary>
    protected void RegisterScopeBase(ScopeBuilder builder)
    {
        foreach (var component in injectableComponents)
            if (component != null) builder.RegisterInstance(component).AsSelf().AsImplementedInterfaces();
        builder.RegisterBuildCallback(container => CompleteAsync(container).Forget());
    }

    /// <summary>Called after the child objects and object templates are injected.</summary>
    protected virtual void Complete(IResolver container) { }

    /// <summary>Called after the child scopes were instantiated.</summary>
    protected virtual void LateComplete(IResolver container) { }

    private async ValueTask CompleteAsync(IResolver container)
    {
        var token = DestroyCancellationToken;
        var children = Transform.Children;
        var direct = new SceneObject[children.Count];
        for (var i = 0; i < direct.Length; i++) direct[i] = children[i].SceneObject;
        foreach (var child in direct)
            if (!child.IsDestroyed) container.InjectHierarchy(child);
        foreach (var template in subObjectTemplates)
            if (template != null) container.Instantiate(template, Transform);
        Complete(container);
        if (instantiateAfterFrame)
        {
            try { await FrameTasks.NextFrame(token); }
            catch (OperationCanceledException) { return; }
        }
        foreach (var template in subScopeTemplates)
        {
            if (template is null || IsDestroyed) continue;
            SceneObject.Instantiate(template, Transform);
        }
        LateComplete(container);
    }
}
