/*
 * Checks which trackers TrackersInstaller adds to a gameplay scene and that they work once added.
 * Build assembles a scene scope with its installers and entities, activates it and steps the
 * world, so both tests look at a finished scene. They differ only in what the parent container
 * offers: with an analytics manager the trackers appear, without one none of those checked do.
 */
using Core.Device;
using Engine.Injection;
using Engine.Scenes;
using Game.Analytics;
using Game.Analytics.Trackers;
using Game.Entities;
using Game.Scenes;
using Game.Tests.Entities;
using Game.Upgrades;
using Game.World;

namespace Game.Tests.Analytics;

public sealed class TrackersInstallerTests : IDisposable
{
    private readonly EntityWorld world = new();
    private readonly AnalyticsCalls analytics = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Handles to the parts of a built scene that the tests inspect. Build fills in every field
    /// before returning it.
    /// </summary>
    private sealed class Scene
    {
        public SceneScope Scope = null!;
        public SceneEntity SceneEntity = null!;
        public Entity Heap = null!;
        public Entity Player = null!;
    }

    /// <summary>A gameplay scene scope with a heap, a bought entity (the heap's own grade) and a player with stat grades.</summary>
    private Scene Build(Action<ScopeBuilder>? parent)
    {
        var scopeObject = new SceneObject("SceneScope");
        // The scope stays inactive until its installers, parent container and entities are set,
        // because activation below starts the installation with whatever is assigned by then.
        scopeObject.SetActive(false);
        var scope = scopeObject.AddComponent<SceneScope>();
        scope.Installers = [new EntitiesInstaller(), new TrackersInstaller()];
        scope.ParentContainer = world.Container(configure: parent);
        var root = EntityWorld.AddEntity<RootEntity>("Root", scopeObject.Transform);
        var sceneEntity = EntityWorld.AddEntity<SceneEntity>("Town", root.Transform);
        var heap = EntityWorld.AddEntity<Entity>("Heap", sceneEntity.Transform);
        // The grade component decides the tracker: this one calls for AnalyticalEntityGrade, the
        // stat grades on the player for AnalyticalGrades.
        heap.SceneObject.AddComponent<GradableEntityBehaviour>();
        var pile = new SceneObject("Pile", heap.Transform).AddComponent<GarbageSpawner>();
        // One tracker is already placed by hand, which lets a test see that the installer does not
        // add a second beside the same spawner.
        pile.SceneObject.AddComponent<AnalyticalCleanups>();
        var player = EntityWorld.AddEntity<Entity>("Player", sceneEntity.Transform);
        player.SceneObject.AddComponent<GradableEntityStatsBehaviour>();
        scope.rootEntity = root;
        scope.sceneEntity = sceneEntity;
        scopeObject.SetActive(true);
        // Gives the entities and the new trackers a few frames to start before a test changes any
        // stat.
        world.Host.Step(3);
        return new Scene { Scope = scope, SceneEntity = sceneEntity, Heap = heap, Player = player };
    }

    [Fact]
    public void Trackers_are_placed_beside_what_they_observe_once_each_and_injected()
    {
        var auditor = new SceneObject("Auditor").AddComponent<PerformanceAuditor>();
        var scene = Build(b =>
        {
            b.RegisterInstance(analytics.Manager);
            b.RegisterInstance(auditor);
        });

        // Exactly one means the tracker placed by hand was kept and not doubled. Inactive objects
        // are searched too, so a hidden duplicate would also be found.
        Assert.Single(scene.Heap.GetComponentsInChildren<AnalyticalCleanups>(includeInactive: true));
        Assert.NotNull(scene.Heap.GetComponent<AnalyticalEntityGrade>());
        Assert.NotNull(scene.Player.GetComponent<AnalyticalGrades>());
        Assert.NotNull(scene.SceneEntity.GetComponent<AnalyticalResources>());
        // Trackers that belong to no single entity sit on a separate object directly below the
        // scope.
        var trackers = scene.Scope.Transform.Find(TrackersInstaller.TrackersObjectName)!.SceneObject;
        Assert.NotNull(trackers.GetComponent<AnalyticalPerformance>());
        // no variants service in this game: no variants tracker
        Assert.Null(trackers.GetComponent<AnalyticalVariants>());

        // injected: the scene's coins are followed
        scene.SceneEntity.GetOrCreate("Coins", out _).Value = 12;
        Assert.Contains("amplitude property Town_Coins_max = 12d", analytics.Calls);
    }

    [Fact]
    public void A_game_without_analytics_gets_no_trackers()
    {
        // With no extra registration the container has no analytics manager. The heap and the
        // scene entity stay bare, and even the object for scene-wide trackers is not created.
        var scene = Build(parent: null);

        Assert.Null(scene.Heap.GetComponent<AnalyticalEntityGrade>());
        Assert.Null(scene.SceneEntity.GetComponent<AnalyticalResources>());
        Assert.Null(scene.Scope.Transform.Find(TrackersInstaller.TrackersObjectName));
    }
}
