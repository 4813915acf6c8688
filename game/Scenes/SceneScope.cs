using Core.Messages;
using Engine.Injection;
using Engine.Scenes;
using Game.Entities;

namespace Game.Scenes;

/// <summary>The scope of one gameplay scene: its message buses and the scene's services, a child of the game scope.</summary>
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
        builder.Register<Messenger<GameMessage>>(Lifetime.Singleton).AsImplementedInterfaces();
        builder.Register<Messenger<CutsceneMessage>>(Lifetime.Singleton).AsImplementedInterfaces();
        foreach (var installer in GameInstallers.All) installer.InstallScene(builder, this);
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

    private static bool HasScript(SceneObject obj)
    {
        foreach (var component in obj.Components)
            if (component is Behaviour) return true;
        return false;
    }
}
