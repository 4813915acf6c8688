/*
 * Checks when a LifetimeScope component builds its container, which parent it attaches to, and
 * when the container ends. Parents are found in three ways here: from the transform hierarchy,
 * from an assigned Parent, or by ParentType. Activating an object runs Awake, which normally
 * builds the scope, so the tests that set a parent or its type first deactivate the object,
 * configure the scope and then activate it. The nested scopes and Starter write to one shared
 * static list, from which the order of building is read.
 */
using Engine.Injection;
using Engine.Loop;
using Engine.Scenes;

namespace Engine.Tests.Injection;

public sealed class LifetimeScopeTests : IDisposable
{
    /// <summary>
    /// Static so that the nested types can write to it without a reference to the test. It outlives
    /// a test instance, which is why the constructor clears it before each test.
    /// </summary>
    private static readonly List<string> Calls = [];
    private readonly TestHost host = new();

    public LifetimeScopeTests() => Calls.Clear();

    public void Dispose() => host.Dispose();

    public sealed class Snapshot;

    /// <summary>
    /// Its Snapshot is registered by DataScope and not by GameScope, so creating a Starter works
    /// only when the game scope resolves through its parent.
    /// </summary>
    public sealed class Starter(Snapshot snapshot) : IStartable
    {
        public Snapshot Snapshot { get; } = snapshot;
        public void Start() => Calls.Add("Starter.Start");
    }

    public sealed class DataScope : LifetimeScope
    {
        protected override void Configure(ScopeBuilder builder) => builder.Register<Snapshot>(Lifetime.Singleton);
    }

    /// <summary>Turns its build off on creation; the test builds it when the snapshot is there.</summary>
    public sealed class GameScope : LifetimeScope
    {
        protected override void Awake()
        {
            // Must come before base.Awake(), which would otherwise find AutoBuild on and build the
            // scope at once.
            AutoBuild = false;
            base.Awake();
        }

        protected override void Configure(ScopeBuilder builder)
        {
            Calls.Add("GameScope.Configure");
            builder.RegisterEntryPoint<Starter>();
        }
    }

    public sealed class UIScope : LifetimeScope
    {
        protected override void Configure(ScopeBuilder builder) => Calls.Add("UIScope.Configure");
    }

    [Fact]
    public void A_deferred_scope_builds_only_when_told_and_its_child_right_after_it()
    {
        var first = new SceneObject("first");
        var data = new SceneObject("data").AddComponent<DataScope>();
        var gameObject = new SceneObject("game");
        // Kept inactive until Parent is set, because adding a component to an active object would
        // run Awake before the parent is known.
        gameObject.SetActive(false);
        var game = gameObject.AddComponent<GameScope>();
        game.Parent = data;
        gameObject.SetActive(true);
        var ui = new SceneObject("ui", gameObject.Transform).AddComponent<UIScope>();
        // Three frames pass to show that time alone builds neither the deferred scope nor the
        // child waiting for it.
        host.Step(3);

        Assert.True(data.IsBuilt);
        Assert.False(game.IsBuilt);
        Assert.Null(game.Container);
        Assert.True(ui.IsWaitingForParent);
        Assert.Empty(Calls);

        game.Build();

        // Build finishes its own work, entry points included, before the waiting child is
        // configured, so the child can rely on a started parent.
        Assert.Equal(["GameScope.Configure", "Starter.Start", "UIScope.Configure"], Calls);
        Assert.True(ui.IsBuilt);
        Assert.Same(game.Container, ui.Container!.Parent);
        // Starter is resolved from the lowest container, registered in the middle one, and gets
        // its Snapshot from the top one, so this covers the whole chain.
        Assert.Same(data.Container!.Resolve<Snapshot>(), ui.Container.Resolve<Starter>().Snapshot);
        // GameScope.Configure registers just Starter, so the scope component itself becomes
        // resolvable as part of the build.
        Assert.Same(game, ui.Container.Resolve<GameScope>());
        Assert.NotNull(first);
    }

    [Fact]
    public void Destroying_a_scope_object_disposes_its_scope_and_the_scopes_below()
    {
        var data = new SceneObject("data").AddComponent<DataScope>();
        var ui = new SceneObject("ui", data.Transform).AddComponent<UIScope>();
        // Held in a local because ui no longer counts as built after the destruction, while the
        // test still has to ask the old container whether it was disposed.
        var uiScope = ui.Container!;
        Assert.Same(data.Container, uiScope.Parent);

        EngineObject.Destroy(data.SceneObject);
        host.Step();

        Assert.True(uiScope.IsDisposed);
        Assert.False(ui.IsBuilt);
    }

    public sealed class SceneScope : LifetimeScope;

    [Fact]
    public void A_scope_in_another_scene_finds_its_parent_by_type()
    {
        var data = new SceneObject("data").AddComponent<DataScope>();
        var sceneObject = new SceneObject("scene");
        sceneObject.SetActive(false);
        var scene = sceneObject.AddComponent<SceneScope>();
        // No transform links the two objects, so the type is the one lead to the parent.
        scene.ParentType = typeof(DataScope);
        sceneObject.SetActive(true);

        Assert.Same(data, LifetimeScope.Find<DataScope>());
        Assert.Same(data.Container, scene.Container!.Parent);
    }

    [Fact]
    public void A_scope_whose_parent_type_is_not_alive_is_not_built()
    {
        using var log = new Engine.Logging.CapturingLogSink();
        var sceneObject = new SceneObject("scene");
        sceneObject.SetActive(false);
        var scene = sceneObject.AddComponent<SceneScope>();
        // No GameScope exists in this test, so the search by type finds nothing; the scope then
        // logs an error and leaves Container null instead of building without a parent.
        scene.ParentType = typeof(GameScope);
        sceneObject.SetActive(true);

        Assert.Null(scene.Container);
        Assert.Equal(["Scope 'scene' cannot be built: no live parent scope of type GameScope."], log.Errors);
    }
}
