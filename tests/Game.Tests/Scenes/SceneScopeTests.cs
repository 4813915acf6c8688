using Core.PropertyTree;
using Engine.Assets;
using Engine.Injection;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Scenes;

namespace Game.Tests.Scenes;

public sealed class SceneScopeTests : IDisposable
{
    private readonly ScopesFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>A component of the game that records its injection.</summary>
    private sealed class Probe : Behaviour
    {
        public ScenesManager? Manager;

        [Inject]
        public void Construct(ScenesManager manager) => Manager = manager;
    }

    /// <summary>A game class derived from an engine component is one of the game's scripts.</summary>
    private sealed class GameRenderer : MeshRenderer;

    [Fact]
    public void Shallow_injection_counts_only_the_games_own_components_as_scripts()
    {
        var probes = new Dictionary<string, Probe>();
        SceneObject Child(SceneObject parent, string name) => new(name, parent.Transform);
        Probe ProbeUnder(SceneObject parent, string name) => probes[name] = Child(parent, name).AddComponent<Probe>();

        fixture.Start(DataAsset.Create<PropertyTreeComposite>(), ["A"], sceneContents: _ =>
        {
            var scope = new SceneObject("SceneScope").AddComponent<SceneScope>();
            // a separate object: the scope's own children are injected whole anyway
            var shallow = new SceneObject("Shallow");
            scope.shallowInject = shallow;

            // engine components only, on both levels: the probe two levels down is out of reach
            var rendered = Child(shallow, "Rendered");
            rendered.AddComponent<MeshRenderer>();
            rendered.AddComponent<BoxCollider>();
            var canvas = Child(rendered, "Canvas");
            canvas.AddComponent<Canvas>();
            ProbeUnder(canvas, "Deep");
            // engine components on the first level, a script on the second: that child is injected
            var collider = Child(shallow, "Collider");
            collider.AddComponent<SphereCollider>();
            ProbeUnder(collider, "Second");
            // a game component on the first level: its whole hierarchy is injected
            var game = Child(shallow, "Game");
            game.AddComponent<GameRenderer>();
            ProbeUnder(Child(Child(game, "Level2"), "Level3"), "UnderGame");
        });
        fixture.StepUntil(() => fixture.Game!.IsReady, "the game scope");
        fixture.Game!.Container!.Resolve<ScenesManager>().AllowLoading.Value = true;
        fixture.StepUntil(() => probes.Count == 3 && probes["Second"].Manager != null, "the scene scope");
        fixture.Host.Step(2);

        Assert.NotNull(probes["UnderGame"].Manager);
        Assert.Null(probes["Deep"].Manager);
    }
}
