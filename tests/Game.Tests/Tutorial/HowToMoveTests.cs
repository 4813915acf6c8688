/*
 * Runs a HowToMove scenario against a player with a navigation agent on a 20 by 20 floor,
 * advancing the simulated host frame by frame. The constructor builds and activates the scene,
 * then Start launches the scenario with the player registered and the scene's container as parent.
 * Whether the hint exists is read from a static list that marker components join on Awake and
 * leave on OnDestroy. The tests differ in whether the walking begins after or before Start.
 */
using System.Numerics;
using Core.Conditions;
using Engine.Animation;
using Engine.Navigation;
using Engine.Scenes;
using Game.Characters;
using Game.Entities;
using Game.Tests.Entities;
using Game.Tutorial;
using static Game.Tests.Entities.EntityWorld;

namespace Game.Tests.Tutorial;

/// <summary>How to move, with a walking player on a floor: the steering hint shows until the player walks.</summary>
public sealed class HowToMoveTests : IDisposable
{
    private readonly EntityWorld world = new();
    private readonly TutorialFixture fixture;
    private readonly Character character;
    private readonly PlayableCharacter playable;
    private readonly Engine.Injection.DependencyScope container;

    /// <summary>Marks the steering hint's instances while they live.</summary>
    private sealed class SteeringMark : Behaviour
    {
        public static readonly List<SteeringMark> Live = [];

        protected override void Awake() => Live.Add(this);

        protected override void OnDestroy() => Live.Remove(this);
    }

    public HowToMoveTests()
    {
        // The list is static while xUnit builds a new instance of this class for each test, so a
        // mark left by an earlier test would upset the counts here.
        SteeringMark.Live.Clear();
        fixture = new TutorialFixture(world.Host);
        new SceneObject("Floor").AddComponent<NavMeshSurface>().Size = new Vector2(20f, 20f);
        var scene = AddEntity<SceneEntity>("Scene");
        var walker = AddEntity<Entity>("Player", scene.Transform);
        var agent = walker.SceneObject.AddComponent<NavMeshAgent>();
        agent.Speed = 2f;
        agent.UpdateRotation = false;
        character = walker.SceneObject.AddComponent<Character>();
        character.animator = walker.SceneObject.AddComponent<Animator>();
        playable = walker.SceneObject.AddComponent<PlayableCharacter>();
        container = world.Container(scene, b => b.RegisterInstance(new InputController(world.Host.Runtime.Input)));
        world.Activate(scene.SceneObject, container);
    }

    public void Dispose()
    {
        fixture.Dispose();
        world.Dispose();
    }

    private HowToMove Start()
    {
        var template = SceneObject.CreateTemplate("Steering");
        // The mark sits on the template so that instances carry it. Assert.Single in the first
        // test counts on the template itself staying out of the list.
        template.AddComponent<SteeringMark>();
        var move = new HowToMove { startCondition = new Always(), hintTemplate = template };
        fixture.Start([move], configure: b => b.RegisterInstance(playable), parent: container);
        return move;
    }

    [Fact]
    public void The_steering_hint_stays_while_the_player_stands_and_goes_once_it_walks()
    {
        var move = Start();
        world.Host.Step(30);
        Assert.Single(SteeringMark.Live);
        Assert.False(move.IsFinished.Value);

        character.SetMoveDirection(new Vector2(1f, 0f));
        world.Host.Step(3);
        Assert.True(move.IsFinished.Value);
        Assert.Empty(SteeringMark.Live);
    }

    [Fact]
    public void A_player_already_walking_ends_it_at_the_first_look()
    {
        // Walking starts before the scenario exists, so a single frame after Start has to be
        // enough to finish it.
        character.SetMoveDirection(new Vector2(0f, 1f));
        world.Host.Step(3);
        var move = Start();
        world.Host.Step();
        Assert.True(move.IsFinished.Value);
        Assert.Empty(SteeringMark.Live);
    }
}
