using Engine.Injection;
using Engine.Scenes;
using Game.Entities;

namespace Game.Scenes;

/// <summary>
/// The scope of one gameplay scene, a child of the game scope: the scene registrations of every installer (message
/// buses, the scene's services, entities and behaviours), then its injectable components.
/// </summary>
public sealed class SceneScope : ScopeBase
{
    [Authored] public RootEntity? rootEntity;
    [Authored] public SceneEntity? sceneEntity;
    [Authored] public SceneObject? shallowInject;

    protected override void Awake()
    {
        // gameplay scenes load after the first scene: the parent is the live game scope
        if (Parent is null) ParentType = typeof(GameScope);
        base.Awake();
    }

    protected override void Configure(ScopeBuilder builder)
    {
        GameInstallers.Install(Installers, builder, this, static (installer, b, scope) => installer.InstallScene(b, scope));
        RegisterScopeBase(builder);
    }

    protected override void Complete(IResolver container)
    {
        if (shallowInject is null) return;
        foreach (var child in shallowInject.Transform.Children)
        {
            if (HasScript(child.SceneObject)) { container.InjectHierarchy(child.SceneObject); continue; }
            foreach (var grandchild in child.Children)
                if (HasScript(grandchild.SceneObject)) container.InjectHierarchy(grandchild.SceneObject);
        }
    }

    /// <summary>
    /// Whether the object carries one of the game's own components: a component whose class is not declared by the
    /// platform layer (renderers, colliders, canvases, the transform are not scripts; a game class derived from one is).
    /// </summary>
    private static bool HasScript(SceneObject obj)
    {
        foreach (var component in obj.Components)
            if (component.GetType().Assembly != typeof(Component).Assembly) return true;
        return false;
    }
}
