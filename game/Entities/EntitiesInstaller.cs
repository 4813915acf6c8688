using Core.Persistence;
using Engine.Injection;
using Engine.Scenes;
using Game.Scenes;

namespace Game.Entities;

/// <summary>
/// A gameplay scene's entities: the root entity, every entity behaviour of its hierarchy, the scene entity (also as
/// the scope's <see cref="Entity"/>), the behaviours below it, and the scene's state named after the scene entity.
/// </summary>
public sealed class EntitiesInstaller : GameInstaller
{
    public override void InstallScene(ScopeBuilder builder, SceneScope scope)
    {
        var registered = new HashSet<EntityBehaviourBase>();
        if (scope.rootEntity != null)
        {
            builder.RegisterInstance(scope.rootEntity);
            RegisterBehaviours(builder, scope.rootEntity, registered);
        }
        var sceneEntity = scope.sceneEntity;
        if (sceneEntity is null) return;
        builder.RegisterInstance(sceneEntity).AsSelf().As<Entity>().AsImplementedInterfaces();
        RegisterBehaviours(builder, sceneEntity, registered);
        var stateId = sceneEntity.id;
        builder.Register(resolver => resolver.Resolve<StateFactory>()(typeof(SceneState), stateId) as SceneState
            ?? throw new InvalidOperationException($"The state Scene-{stateId} cannot be created: is {nameof(SceneState)} among the persisted states?"),
            Lifetime.Singleton);
    }

    /// <summary>Every entity behaviour of the active hierarchy under its concrete type, except plain <see cref="PredefinedStats"/>, each once.</summary>
    private static void RegisterBehaviours(ScopeBuilder builder, Entity root, HashSet<EntityBehaviourBase> registered)
    {
        foreach (var behaviour in root.GetComponentsInChildren<EntityBehaviourBase>(includeInactive: true))
        {
            if (behaviour.GetType() == typeof(PredefinedStats) || !IsActive(behaviour.SceneObject) || !registered.Add(behaviour)) continue;
            builder.RegisterInstance(behaviour);
        }
    }

    /// <summary>
    /// Whether the object and all its ancestors are set active. The scope configures itself while its own object
    /// awakens, before the objects below it are switched on, so their activity in the hierarchy is not known yet.
    /// </summary>
    private static bool IsActive(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (!t.SceneObject.ActiveSelf) return false;
        return true;
    }
}
