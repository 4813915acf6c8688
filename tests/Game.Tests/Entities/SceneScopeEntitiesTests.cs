/*
 * Checks what a scene scope offers from the hierarchy beneath it once it awakes: the root and
 * scene entities, the behaviours on entities and the scene's state. The test builds everything
 * under an inactive scope object, hands the scope its parent container and entities, activates it,
 * and compares what the container resolves with the objects it built.
 */
using Engine.Injection;
using Engine.Scenes;
using Game.Entities;
using Game.Scenes;

namespace Game.Tests.Entities;

public sealed class SceneScopeEntitiesTests : IDisposable
{
    private readonly EntityWorld world = new();

    public void Dispose() => world.Dispose();

    private sealed class Probe : EntityBehaviour
    {
        public override Severity ConfigSeverity => Severity.None;
    }

    private sealed class Hidden : EntityBehaviour
    {
        public override Severity ConfigSeverity => Severity.None;
    }

    private sealed class PlayerStats : PredefinedStats;

    [Fact]
    public void The_scene_scope_registers_entities_their_behaviours_and_the_scene_state()
    {
        var scopeObject = new SceneObject("SceneScope");
        // The scope must stay asleep until its parent container and both entities are set, since
        // activation is what makes it build its container.
        scopeObject.SetActive(false);
        var scope = scopeObject.AddComponent<SceneScope>();
        scope.ParentContainer = world.Container();
        var root = EntityWorld.AddEntity<RootEntity>("Root", scopeObject.Transform);
        var scene = EntityWorld.AddEntity<SceneEntity>("Town", root.Transform);
        var player = EntityWorld.AddEntity<Entity>("Player", scene.Transform);
        var probe = player.SceneObject.AddComponent<Probe>();
        player.SceneObject.AddComponent<PredefinedStats>();
        var derived = player.SceneObject.AddComponent<PlayerStats>();
        var hidden = EntityWorld.Add<Hidden>("Hidden", player.Transform);
        // An object switched off by itself stays inactive when the scope awakes, so its behaviour
        // must not be registered.
        hidden.SceneObject.SetActive(false);
        scope.rootEntity = root;
        scope.sceneEntity = scene;

        scopeObject.SetActive(true);
        world.Host.Step();
        var container = scope.Container!;

        Assert.Same(root, container.Resolve<RootEntity>());
        // Several entities exist here, but the plain Entity type resolves to the scene entity.
        Assert.Same(scene, container.Resolve<Entity>());
        Assert.Same(scene, container.Resolve<SceneEntity>());
        Assert.Same(probe, container.Resolve<Probe>());
        Assert.Same(derived, container.Resolve<PlayerStats>());
        // The player carries a plain PredefinedStats as well as the derived one; only the derived
        // type is registered, and not under its base type.
        Assert.False(container.IsRegistered<PredefinedStats>());
        Assert.False(container.IsRegistered<Hidden>());
        var state = container.Resolve<SceneState>();
        // States are keyed by type and name, so getting the same instance shows that the scope
        // asked for the state under the scene's id, "Town".
        Assert.Same(world.GetState(typeof(SceneState), "Town"), state);
        Assert.Same(state, scene.State);
        // the completion injected the hierarchy: the player's stats are described and saved in the scene state
        Assert.Same(scene, player.Parent);
        Assert.NotNull(player.FlatStats);
        var playerState = player.GetState();
        Assert.Same(state.ChildStates["Player"], playerState);
    }
}
