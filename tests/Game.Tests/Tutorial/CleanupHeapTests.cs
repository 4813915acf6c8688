/*
 * Runs HowToCleanupHeap against a heap of three bags and checks the target of its arrow after
 * every swallowed bag and every emptying of the cargo. The constructor builds and starts the
 * scene, and Start then runs the scenario in a scope below the scene's container. Swallow and
 * direct writes to the cargo's space stand for the vacuum and the converter, so bag count and
 * cargo load are the state that moves the arrow. The last two tests remove a component before
 * Start and read the logged failure.
 */
using System.Numerics;
using Core.Conditions;
using Engine;
using Engine.Injection;
using Engine.Scenes;
using Game.Characters;
using Game.Entities;
using Game.Tests.World;
using Game.Tutorial;
using Game.World;
using static Game.Tests.Entities.EntityWorld;
using static Game.Tests.World.HeapWorld;

namespace Game.Tests.Tutorial;

/// <summary>
/// Cleaning a heap in a small scene: Scene / Heap (three bags of one space each, 5 units north), Scene / Base /
/// Converter (5 units south) and Scene / Player at the origin with a cargo of 2.5 spaces. The vacuum is played by
/// hand: a swallowed bag is destroyed and its space added to the cargo.
/// </summary>
public sealed class CleanupHeapTests : IDisposable
{
    private readonly HeapWorld world = new("Bag");
    private readonly TutorialFixture fixture;
    private readonly GarbageSpawner heap;
    private readonly CargoConverter converter;
    private readonly Cargo cargo;
    private readonly PlayableCharacter player;
    private readonly DependencyScope container;

    public CleanupHeapTests()
    {
        // The fixture runs on the heap world's own host, so stepping fixture.Host moves the scene
        // and the scenario together.
        fixture = new TutorialFixture(world.Host);
        world.Configure(
            HeapConfig("Heap", [60], (["Bag"], [3])),
            Node("Player", Node("Cargo")),
            Collectables(["Bag"], Numbers("Space", 1)));
        var scene = Scene();
        heap = Heap(scene, position: new Vector3(0f, 0f, 5f));
        var home = AddEntity<Entity>("Base", scene.Transform);
        var machine = AddEntity<Entity>("Converter", home.Transform);
        machine.Transform.Position = new Vector3(0f, 0f, -5f);
        converter = machine.SceneObject.AddComponent<CargoConverter>();
        var playerEntity = AddEntity<Entity>("Player", scene.Transform);
        cargo = playerEntity.SceneObject.AddComponent<Cargo>();
        player = playerEntity.SceneObject.AddComponent<PlayableCharacter>();
        container = world.Start(scene, b => b.RegisterInstance(new InputController(world.Host.Runtime.Input)));
        // At one space a bag, 2.5 leaves room for two bags and not for a third, since 3 is more
        // than 2.5. That forces a trip to the base before the heap is clean.
        cargo.SpaceCapacity!.Value = 2.5d;

        var arrow = SceneObject.CreateTemplate("Arrow");
        var hint = arrow.AddComponent<DirectionArrowHint>();
        hint.body = new SceneObject("Body", arrow.Transform).Transform;
        fixture.Templates.Add(hint);
    }

    public void Dispose()
    {
        // The fixture goes first because it works on the host that belongs to the world.
        fixture.Dispose();
        world.Dispose();
    }

    private HowToCleanupHeap Start()
    {
        var scenario = new HowToCleanupHeap
        {
            startCondition = new Always(),
            botherUI = [new Scenario.DisplayViaScale("Cargo")],
            pathHeap = "Heap",
            pathBase = "Base/Converter",
        };
        // With the scene's container as parent, the scenario can resolve what the scene
        // registered, such as the InputController, besides the player added here.
        fixture.Start([scenario], configure: b =>
        {
            b.RegisterInstance(player);
        }, parent: container);
        fixture.Host.Step(2);
        return scenario;
    }

    /// <summary>
    /// An arrow that is disposed is disabled at once but stays in the scene while it shrinks, so
    /// the filter on Enabled leaves out arrows on their way out.
    /// </summary>
    private DirectionArrowHint[] Arrows => [.. player.GetComponentsInChildren<DirectionArrowHint>().Where(a => a.Enabled)];

    /// <summary>
    /// Reading this property is a check as well: it fails unless exactly one enabled arrow exists.
    /// </summary>
    private Transform Pointed => Assert.Single(Arrows).Target!;

    /// <summary>
    /// The query is lazy and looks at the children anew on every use, so bags swallowed in between
    /// drop out. Children without a Collectable are not bags.
    /// </summary>
    private IEnumerable<Transform> Bags() =>
        heap.SpawnPlace.Children.Where(c => !c.SceneObject.IsDestroyed && c.SceneObject.TryGetComponent<Collectable>(out _));

    /// <summary>
    /// Squared distances sort in the same order as distances, so the root is not needed.
    /// </summary>
    private Transform Farthest() => Bags()
        .OrderByDescending(c => Vector3.DistanceSquared(c.Position, player.Transform.Position)).First();

    /// <summary>
    /// The bag's removal and the cargo's gain happen before the next frame, so the scenario does
    /// not see one without the other. The three steps let it pick its next target.
    /// </summary>
    private void Swallow(Transform piece)
    {
        EngineObject.Destroy(piece.SceneObject);
        cargo.GetResource(Cargo.IdSpace).Value += 1d;
        fixture.Host.Step(3);
    }

    [Fact]
    public void The_arrow_points_at_the_farthest_bag_then_at_the_base_when_the_next_does_not_fit_until_the_heap_is_clean_and_the_cargo_delivered()
    {
        Assert.Equal(3, heap.InstancesCount);
        var scenario = Start();
        Assert.True(TutorialFixture.IsShown(fixture.HudPart("Cargo")));
        var first = Pointed;
        Assert.Same(Farthest(), first);

        // a bag other than the pointed one leaves the arrow where it is
        var other = Bags().First(c => !ReferenceEquals(c, first));
        Swallow(other);
        Assert.Same(first, Pointed);

        // the pointed bag swallowed: two spaces of 2.5 taken, the last bag does not fit, so the way to the base
        Swallow(first);
        Assert.Same(converter.Transform, Pointed);
        Assert.False(scenario.IsFinished.Value);

        // Writing zero plays the delivery at the converter. With room for the last bag again, the
        // arrow has to return to the heap.
        cargo.GetResource(Cargo.IdSpace).Value = 0d;
        fixture.Host.Step(4);
        var last = Pointed;
        Assert.Same(heap.SpawnPlace, last.Parent);
        Swallow(last);
        fixture.Host.Step(2);
        Assert.Equal(1d, heap.Cleanups!.Value);
        // the heap is clean; what the cargo holds still goes to the base
        Assert.Same(converter.Transform, Pointed);
        // A clean heap does not end the lesson while the cargo still holds a bag; the scenario
        // finishes after this load has gone too.
        cargo.GetResource(Cargo.IdSpace).Value = 0d;
        fixture.Host.Step(3);
        Assert.True(scenario.IsFinished.Value);
        Assert.Empty(Arrows);
    }

    [Fact]
    public void Without_a_cargo_the_scenario_fails_naming_it()
    {
        // The component is removed immediately, not at the end of a frame, so the scenario's
        // lookup in Start already misses it.
        EngineObject.DestroyImmediate(cargo);
        Start();
        var error = Assert.IsType<ScenarioException>(fixture.Log.Exceptions.Single(e => e is ScenarioException));
        Assert.Equal("HowToCleanupHeap: player has no cargo", error.Message);
    }

    [Fact]
    public void Without_a_converter_the_scenario_fails_naming_its_path()
    {
        // The Converter entity stays in place and loses just its component, so the path resolves
        // and the failure is about the missing converter on it.
        EngineObject.DestroyImmediate(converter);
        Start();
        var error = Assert.IsType<ScenarioException>(fixture.Log.Exceptions.Single(e => e is ScenarioException));
        Assert.Equal("HowToCleanupHeap: cargo converter at 'Base/Converter' not found", error.Message);
    }
}
