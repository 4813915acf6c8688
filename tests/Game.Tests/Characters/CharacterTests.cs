/*
 * Checks how a character turns directions, destinations and player input into movement of its
 * navigation agent, and how its speed follows configuration and the entity's stat. Walker
 * assembles an entity with agent, character and animator and activates it last; tests then give it
 * an intent, step the host and compare position, velocity, animation value and agent state. Tests
 * that need a mesh call Floor, mostly before the walker exists, while the waiting test adds it
 * late on purpose. Asynchronous walks are wrapped by Track, which turns their outcome into flags
 * that can be polled between frames.
 */
using System.Numerics;
using Core.PropertyTree;
using Engine.Animation;
using Engine.Navigation;
using Engine.Scenes;
using Game.Characters;
using Game.Entities;
using Game.Tests.Entities;
using static Game.Tests.Entities.EntityWorld;

namespace Game.Tests.Characters;

public sealed class CharacterTests : IDisposable
{
    private readonly EntityWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The size is the full side length, so a floor of 6 ends 3 units from the origin.
    /// </summary>
    private static NavMeshSurface Floor(float size = 20f)
    {
        var floor = new SceneObject("Floor").AddComponent<NavMeshSurface>();
        floor.Size = new Vector2(size, size);
        return floor;
    }

    /// <summary>A walker entity at <paramref name="position"/> with an agent (authored speed 2), a character and an animator.</summary>
    private Character Walker(Vector3 position, int rank = 0, Action<NavMeshAgent>? agentSetup = null, InputController? input = null)
    {
        var scene = AddEntity<SceneEntity>("Scene");
        var walker = AddEntity<Entity>("Walker", scene.Transform, rank);
        walker.Transform.Position = position;
        var agent = walker.SceneObject.AddComponent<NavMeshAgent>();
        agent.Speed = 2f;
        agent.AngularSpeed = 360f;
        // The agent does not turn the body itself, so the facing checked in the tests has to come
        // from the character.
        agent.UpdateRotation = false;
        // Runs before the character is added and activated, so the avoidance settings are already
        // in place when the character first reads the agent.
        agentSetup?.Invoke(agent);
        var character = walker.SceneObject.AddComponent<Character>();
        character.animator = walker.SceneObject.AddComponent<Animator>();
        // The player binding is added only with an input, and the same instance is registered
        // below so that the container can supply it.
        if (input != null) walker.SceneObject.AddComponent<PlayableCharacter>();
        // Activation comes last because the components need their fields, their siblings and the
        // container when they start.
        world.Activate(scene.SceneObject, world.Container(scene, b => { if (input != null) b.RegisterInstance(input); }));
        return character;
    }

    private static float SpeedParameter(Character character) => character.animator!.GetFloat(Character.PropSpeed);

    [Fact]
    public void A_direction_walks_at_the_move_speed_turns_the_body_and_feeds_the_animation()
    {
        Floor();
        var character = Walker(Vector3.Zero);
        // No speed is configured here, so the stat starts from the agent's authored 2.
        Assert.Equal(2, character.MoveSpeed!.Value);
        character.MoveSpeed.Value = 5;
        character.SetMoveDirection(new Vector2(1f, 0f));
        // Sixty frames make one second, so a speed of 5 should cover 5 units.
        world.Host.Step(60);

        var position = character.Transform.Position;
        Assert.Equal(5f, position.X, 0.05f);
        Assert.Equal(0f, position.Z, 0.01f);
        Assert.Equal(new Vector3(5f, 0f, 0f), character.Velocity.Value);
        Assert.Equal(5f, SpeedParameter(character), 0.001f);
        Assert.True(Vector3.Dot(character.Transform.Forward, Vector3.UnitX) > 0.99f);

        // releasing keeps the direction intent with zero velocity
        var intent = character.Intent;
        character.SetMoveDirection(Vector2.Zero);
        world.Host.Step();
        // A zero direction updates the existing intent in place; StopMovement, by contrast, clears
        // it to null.
        Assert.Same(intent, character.Intent);
        Assert.Equal(Vector3.Zero, character.Velocity.Value);
        Assert.Equal(0f, SpeedParameter(character));
        Assert.Equal(position.X, character.Transform.Position.X, 0.001f);
    }

    [Fact]
    public void The_player_follows_the_input_from_its_first_frame_until_its_binding_is_destroyed()
    {
        Floor();
        var input = new InputController(world.Host.Runtime.Input);
        // held while the scene loads
        input.SetTouchMoveDirection(new Vector2(0f, -1f));
        var character = Walker(Vector3.Zero, input: input);
        var intent = Assert.IsType<MoveDirectionIntent>(character.Intent);
        // The input's Y becomes the world's Z, and the character stays level.
        Assert.Equal(new Vector3(0f, 0f, -1f), intent.Direction);
        input.SetTouchMoveDirection(new Vector2(0.5f, 0f));
        // The intent fetched earlier is read again, which shows that new input changes the same
        // object.
        Assert.Equal(new Vector3(0.5f, 0f, 0f), intent.Direction);

        // Destruction takes effect at once, so the next input change must leave the intent at its
        // last value.
        Engine.EngineObject.DestroyImmediate(character.GetComponent<PlayableCharacter>()!);
        input.SetTouchMoveDirection(new Vector2(0f, 1f));
        Assert.Equal(new Vector3(0.5f, 0f, 0f), intent.Direction);
    }

    [Fact]
    public void A_destroyed_character_no_longer_follows_its_entity_move_speed()
    {
        Floor();
        var character = Walker(Vector3.Zero);
        // Agent and stat are fetched first because both outlive the character and are needed after
        // it is gone.
        var agent = character.Agent!;
        var stat = character.MoveSpeed!;
        Engine.EngineObject.DestroyImmediate(character);
        stat.Value = 9;
        Assert.Equal(2f, agent.Speed);
    }

    [Fact]
    public void Walking_into_the_edge_of_the_mesh_stops_at_the_edge()
    {
        Floor(6f);
        var character = Walker(Vector3.Zero);
        character.SetMoveDirection(new Vector3(0f, 0f, 1f));
        // Three seconds at speed 2 would reach 6, twice the distance to the edge at 3, so the
        // range below shows that the mesh stopped the walk.
        world.Host.Step(180);
        var z = character.Transform.Position.Z;
        Assert.InRange(z, 2f, 3.01f);
        Assert.True(character.Agent!.IsOnNavMesh);
    }

    /// <summary>
    /// The rows cover no configuration (the agent's 2), one number for all ranks (7), a list read
    /// by rank under the other nesting order (rank 2 takes the third entry, 6), and a list too
    /// short for the rank, which falls back to the agent's 2.
    /// </summary>
    public static TheoryData<IPropertyTree?, int, double> Speeds => new()
    {
        { null, 0, 2 },
        { Node(" ", Node("Walker", Node("Character", Number("MoveSpeed", 7)))), 0, 7 },
        { Node(" ", Node("Character", Node("Walker", Numbers("MoveSpeed", 3, 4, 6)))), 2, 6 },
        { Node(" ", Node("Walker", Node("Character", Numbers("MoveSpeed", 3, 4)))), 2, 2 },
    };

    [Theory]
    [MemberData(nameof(Speeds))]
    public void Move_speed_comes_from_the_configuration_or_the_agent(IPropertyTree? config, int rank, double speed)
    {
        // The configuration has to be set before Walker activates the entity, as the speed is
        // checked without any further step.
        if (config != null) world.Config = config;
        Floor();
        var character = Walker(Vector3.Zero, rank);
        Assert.Equal(speed, character.MoveSpeed!.Value);
        Assert.Equal((float)speed, character.Agent!.Speed);
    }

    [Fact]
    public void A_move_speed_of_zero_switches_avoidance_off_until_the_speed_returns()
    {
        Floor();
        // The authored quality is something other than None, so its return can be told apart from
        // staying switched off.
        var character = Walker(Vector3.Zero, agentSetup: a => a.ObstacleAvoidanceType = ObstacleAvoidanceType.MedQuality);
        character.MoveSpeed!.Value = 0;
        Assert.Equal(ObstacleAvoidanceType.None, character.Agent!.ObstacleAvoidanceType);
        character.MoveSpeed.Value = 3;
        Assert.Equal(ObstacleAvoidanceType.MedQuality, character.Agent.ObstacleAvoidanceType);
        Assert.Equal(3f, character.Agent.Speed);
    }

    [Fact]
    public void Walking_to_a_destination_completes_on_arrival_and_keeps_the_intent()
    {
        Floor();
        var character = Walker(Vector3.Zero);
        // The target is 5 units away, which takes about 2.5 s or 150 frames at speed 2; the limit
        // of 400 below leaves ample slack.
        var walk = Track(character.MoveToDestinationAsync(new Vector3(4f, 0f, 3f), CancellationToken.None));
        world.Host.Step(10);
        Assert.False(walk.Ended);
        Assert.IsType<MoveDestinationIntent>(character.Intent);
        Assert.Equal(2f, character.Velocity.Value.Length(), 0.2f);
        Assert.Equal(character.Velocity.Value.Length(), SpeedParameter(character), 0.001f);

        Assert.True(world.Host.StepUntil(() => walk.Ended, 400));
        Assert.True(walk.Completed);
        Assert.Equal(0f, Vector3.Distance(new Vector3(4f, 0f, 3f), character.Transform.Position), 0.1f);
        Assert.IsType<MoveDestinationIntent>(character.Intent);

        character.StopMovement();
        Assert.Null(character.Intent);
        Assert.Equal(Vector3.Zero, character.Velocity.Value);
    }

    /// <summary>
    /// Avoidance or a nonzero priority alone is enough for the path to be left pending with the
    /// agent. With neither, as in the last row, the path is present as soon as the call returns.
    /// </summary>
    [Theory]
    [InlineData(ObstacleAvoidanceType.HighQuality, 50, true)]
    [InlineData(ObstacleAvoidanceType.None, 10, true)]
    [InlineData(ObstacleAvoidanceType.None, 0, false)]
    public void A_destination_is_path_found_by_the_agent_unless_it_neither_avoids_nor_has_a_priority(ObstacleAvoidanceType avoidance, int priority, bool pending)
    {
        Floor();
        var character = Walker(Vector3.Zero, agentSetup: a => { a.ObstacleAvoidanceType = avoidance; a.AvoidancePriority = priority; });
        character.SetMoveDestination(new Vector3(5f, 0f, 0f));
        Assert.Equal(pending, character.Agent!.PathPending);
        Assert.Equal(!pending, character.Agent.HasPath);

        // switching to a direction drops the path
        character.SetMoveDirection(Vector2.UnitY);
        Assert.False(character.Agent.HasPath || character.Agent.PathPending);
        Assert.IsType<MoveDirectionIntent>(character.Intent);
    }

    [Fact]
    public void A_walker_off_the_mesh_waits_for_one_and_cancellation_ends_the_wait()
    {
        // There is no floor yet, so both walks can only wait for a mesh.
        var character = Walker(new Vector3(1f, 0f, 1f));
        using var cancel = new CancellationTokenSource();
        var waiting = Track(character.MoveToDestinationAsync(new Vector3(3f, 0f, 1f), cancel.Token));
        var cancelled = Track(character.MoveToDestinationAsync(new Vector3(3f, 0f, 1f), cancel.Token));
        world.Host.Step(5);
        Assert.False(waiting.Ended);
        cancel.Cancel();
        // The waiting walks are checked one frame after the cancellation, once they have had a
        // chance to notice it.
        world.Host.Step();
        Assert.True(cancelled.Cancelled);
        Assert.True(waiting.Cancelled);

        var walk = Track(character.MoveToDestinationAsync(new Vector3(3f, 0f, 1f), CancellationToken.None));
        world.Host.Step(5);
        Assert.False(walk.Ended);
        // The mesh appears while the walk is waiting, and the same call then carries on to its
        // destination.
        Floor();
        Assert.True(world.Host.StepUntil(() => walk.Ended, 300));
        Assert.True(walk.Completed);
        Assert.Equal(3f, character.Transform.Position.X, 0.1f);
    }

    [Fact]
    public void A_walker_far_from_the_mesh_is_warped_onto_it_first()
    {
        // This floor ends 2 units from the origin, leaving the walker 28 units outside it.
        Floor(4f);
        var character = Walker(new Vector3(30f, 0f, 0f));
        Assert.False(character.Agent!.IsOnNavMesh);
        var walk = Track(character.MoveToDestinationAsync(new Vector3(-1f, 0f, 0f), CancellationToken.None));
        // Checked without a step in between: the warp happens inside the call itself.
        Assert.True(character.Agent.IsOnNavMesh);
        Assert.True(world.Host.StepUntil(() => walk.Ended, 300));
        Assert.Equal(-1f, character.Transform.Position.X, 0.1f);
    }

    /// <summary>Follows a walk: whether it ended, and how.</summary>
    private sealed class Walk
    {
        public bool Completed;
        public bool Cancelled;
        public bool Ended => Completed || Cancelled;
    }

    /// <summary>
    /// Observe runs synchronously up to its first unfinished await, so a task that is already
    /// complete has its flag set on return. A ValueTask should be awaited only once, and the Walk
    /// can be polled as often as needed.
    /// </summary>
    private static Walk Track(ValueTask task)
    {
        var walk = new Walk();
        Observe(task, walk);
        return walk;
    }

    /// <summary>
    /// Only cancellation is turned into a flag; any other exception sets neither, so Ended stays
    /// false.
    /// </summary>
    private static async void Observe(ValueTask task, Walk walk)
    {
        try
        {
            await task;
            walk.Completed = true;
        }
        catch (OperationCanceledException) { walk.Cancelled = true; }
    }
}
