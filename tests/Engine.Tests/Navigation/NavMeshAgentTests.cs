/*
 * Drives agents through whole simulated frames and checks where they end up, what state they
 * report and how they treat each other. The constructor builds a floor and a box in a fresh host;
 * a test then adds agents, gives them destinations or paths, and calls host.Step to let path
 * searches and movement happen. Setting a destination leaves the path pending until a step,
 * whereas SetPath, Warp and NextPosition take effect at once, so the place of the Step calls
 * matters. Arrived is the shared end condition of the walking loops, and PositionComparer allows
 * for small position errors.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>Agents on a 20 m floor with a 2 by 6 m box in the middle.</summary>
public sealed class NavMeshAgentTests : IDisposable
{
    /// <summary>
    /// At 1/30 s a frame, 30 steps are one second, which the step counts in the tests build on.
    /// </summary>
    private readonly TestHost host = new(1f / 30f);

    public NavMeshAgentTests()
    {
        NavTestScene.Floor(Vector3.Zero, 20f, 20f);
        // Widened by the 0.5 m agent radius the box blocks x from -1.5 to 1.5 and z from -3.5 to
        // 3.5, hence the -1.5 expected in several tests.
        NavTestScene.Box(Vector3.Zero, new Vector3(2f, 1f, 6f));
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Arrival is counted from the stopping distance, so with a value of 1 it holds up to 1 m
    /// before the target.
    /// </summary>
    private static bool Arrived(NavMeshAgent agent) => !agent.PathPending && agent.RemainingDistance <= agent.StoppingDistance;

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Agent_walks_around_the_obstacle_and_reports_arrival(float stoppingDistance)
    {
        var agent = NavTestScene.Agent("Walker", new Vector3(-5f, 0f, 0f));
        agent.StoppingDistance = stoppingDistance;
        var target = new Vector3(5f, 0f, 0f);
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(target));
        // The search has not run yet, so the remaining distance is infinite and Arrived cannot be
        // true before the first step.
        Assert.True(agent.PathPending);
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);

        var frames = 0;
        // The counter rises only while the agent is still under way, so on success it equals the
        // steps taken; 600 frames, or 20 seconds, is the limit for giving up.
        while (!Arrived(agent) && frames++ < 600)
        {
            host.Step();
            var p = agent.Transform.Position;
            // the body never enters the box
            Assert.False(MathF.Abs(p.X) < 1f + agent.Radius - 0.01f && MathF.Abs(p.Z) < 3f + agent.Radius - 0.01f, $"inside the box at {p}");
            Assert.True(agent.HasPath);
        }
        Assert.True(Arrived(agent), "the agent did not arrive");
        Assert.InRange(Vector3.Distance(agent.Transform.Position, target), 0f, stoppingDistance + 0.01f);
        // 3.5 m/s along a 13 m detour takes about four seconds
        Assert.InRange(frames * host.FrameTime, 3.5f, 5f);
        // One more second shows that the agent comes to rest and does not creep on or swing back
        // after arriving.
        host.Step(30);
        Assert.InRange(Vector3.Distance(agent.Transform.Position, target), 0f, stoppingDistance + 0.01f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void A_way_opened_by_a_changed_mesh_is_taken_by_an_agent_that_had_only_part_of_its_path()
    {
        // a wall across the whole floor east of the box
        var wall = NavTestScene.Box(new Vector3(4f, 0f, 0f), new Vector3(1f, 1f, 20f));
        var agent = NavTestScene.Agent("Walker", new Vector3(-5f, 0f, 0f));
        var target = new Vector3(7f, 0f, 0f);
        agent.SetDestination(target);
        // The wall, widened by the radius, covers x from 3 to 5 over the full depth of the floor,
        // so the target at x = 7 cannot be reached and the path stays partial.
        host.Step(90);
        Assert.Equal(NavMeshPathStatus.Partial, agent.PathStatus);
        Assert.True(agent.Transform.Position.X < 4f);

        // The destination is not set again: the agent has to notice the changed mesh and search
        // anew toward the target it was given.
        wall.Enabled = false;
        host.Step(90);
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);
        Assert.InRange(Vector3.Distance(agent.Transform.Position, target), 0f, 0.05f);
    }

    [Fact]
    public void Destination_inside_an_obstacle_is_reached_at_its_border_and_asking_again_keeps_the_path()
    {
        var agent = NavTestScene.Agent("Bot", new Vector3(-5f, 0f, 0f));
        agent.SetDestination(new Vector3(-0.5f, 0f, 0f));
        host.Step();
        // The nearest free point to x = -0.5 is the widened face at -1.5, and Destination reports
        // that point, not the requested one.
        Assert.Equal(-1.5f, agent.Destination.X, 0.01f);
        // The same request must be recognised although Destination now differs from it; otherwise
        // a new search would be pending.
        Assert.True(agent.SetDestination(new Vector3(-0.5f, 0f, 0f)));
        Assert.False(agent.PathPending);
        Assert.True(host.StepUntil(() => Arrived(agent), 200));
        Assert.Equal(-1.5f, agent.Transform.Position.X, 0.01f);
    }

    [Fact]
    public void Agent_turns_toward_its_movement_unless_rotation_is_switched_off()
    {
        var turning = NavTestScene.Agent("Turning", new Vector3(-5f, 0f, -6f));
        var fixedOne = NavTestScene.Agent("Fixed", new Vector3(-5f, 0f, 6f));
        // Both agents walk along x at z = ±6, clear of the box, so the rotation switch is what
        // sets them apart.
        fixedOne.UpdateRotation = false;
        turning.SetDestination(new Vector3(5f, 0f, -6f));
        fixedOne.SetDestination(new Vector3(5f, 0f, 6f));
        host.Step(60);
        // A dot product above 0.99 means facing within about 8 degrees of the walking direction.
        Assert.True(Vector3.Dot(turning.Transform.Forward, Vector3.UnitX) > 0.99f);
        Assert.Equal(Vector3.UnitZ, fixedOne.Transform.Forward);
    }

    [Fact]
    public void Agent_without_position_control_simulates_without_moving_the_object()
    {
        var agent = NavTestScene.Agent("Ghost", new Vector3(-5f, 0f, -6f));
        // The simulated position then lives in NextPosition alone, and the object's transform must
        // stay exactly where it was.
        agent.UpdatePosition = false;
        agent.SetDestination(new Vector3(5f, 0f, -6f));
        host.Step(30);
        Assert.Equal(new Vector3(-5f, 0f, -6f), agent.Transform.Position);
        Assert.True(agent.NextPosition.X > -4f);
    }

    [Fact]
    public void Stopped_agent_keeps_its_path_and_stands()
    {
        var agent = NavTestScene.Agent("Bot", new Vector3(-5f, 0f, -6f));
        agent.SetDestination(new Vector3(5f, 0f, -6f));
        // Stopping before the first step shows that the path is still searched for while the agent
        // stands.
        agent.IsStopped = true;
        host.Step(30);
        Assert.True(agent.HasPath);
        Assert.Equal(-5f, agent.Transform.Position.X, 0.001f);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
        // Walking resumes on the kept path, with no new SetDestination, and covers more than 2 m
        // within a second.
        agent.IsStopped = false;
        host.Step(30);
        Assert.True(agent.Transform.Position.X > -3f);
    }

    [Fact]
    public void Next_position_moves_along_the_mesh_and_stops_at_walls()
    {
        var agent = NavTestScene.Agent("Player", new Vector3(-5f, 0f, 0f));
        agent.NextPosition = new Vector3(-4f, 0f, 0f);
        Assert.Equal(new Vector3(-4f, 0f, 0f), agent.Transform.Position);
        // The straight way to the origin runs into the box, so the agent is held at its widened
        // face, x = -1.5.
        agent.NextPosition = new Vector3(0f, 0f, 0f);
        Assert.Equal(-1.5f, agent.Transform.Position.X, 0.01f);
        host.Step();
        Assert.Equal(-1.5f, agent.Transform.Position.X, 0.01f);
        // pushing along the wall at a slant slides along it
        agent.Move(new Vector3(1f, 0f, 1f));
        // The x part of the push is lost to the wall, while the full 1 m along z remains.
        Assert.Equal(-1.5f, agent.Transform.Position.X, 0.01f);
        Assert.Equal(1f, agent.Transform.Position.Z, 0.01f);
    }

    [Fact]
    public void Explicit_path_is_followed()
    {
        var agent = NavTestScene.Agent("Customer", new Vector3(-5f, 0f, 0f));
        var path = new NavMeshPath();
        Assert.True(agent.CalculatePath(new Vector3(5f, 0f, 0f), path));
        Assert.True(agent.SetPath(path));
        // The path is already computed, so nothing is pending and its whole length is the
        // remaining distance before any step.
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(path.Length, agent.RemainingDistance, 0.001f);
        // The path around the box has more than two corners; the array holds two, so the count
        // returned is limited by the array.
        var corners = new Vector3[2];
        Assert.Equal(2, agent.GetPathCorners(corners));
        Assert.Equal(agent.Transform.Position, corners[0]);
        Assert.True(host.StepUntil(() => Arrived(agent), 300));
        Assert.Equal(5f, agent.Transform.Position.X, 0.01f);

        agent.ResetPath();
        Assert.False(agent.HasPath);
        Assert.Equal(0, agent.GetPathCorners(corners));
        // A path that was never calculated is refused.
        Assert.False(agent.SetPath(new NavMeshPath()));
    }

    [Fact]
    public void Agent_off_the_mesh_waits_until_it_is_placed_on_it()
    {
        var agent = NavTestScene.Agent("Lost", new Vector3(40f, 0f, 0f));
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(Vector3.Zero));
        // The point at x = 30 lies 20 m past the floor's edge and is refused, while 10.5 is near
        // enough to be snapped to the edge at 10. The floor's edge is not drawn in by the agent
        // radius.
        Assert.False(agent.Warp(new Vector3(30f, 0f, 0f)));
        Assert.True(agent.Warp(new Vector3(10.5f, 0f, 2f)));
        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(new Vector3(10f, 0f, 2f), agent.Transform.Position, new PositionComparer(0.01f));

        var second = NavTestScene.Agent("Late", new Vector3(40f, 0f, 0f));
        host.Step();
        Assert.False(second.IsOnNavMesh);
        // A floor laid under the waiting agent is enough: the next step puts it on the mesh
        // without a Warp.
        NavTestScene.Floor(new Vector3(40f, 0f, 0f), 4f, 4f);
        host.Step();
        Assert.True(second.IsOnNavMesh);
    }

    [Fact]
    public void Moving_the_object_moves_the_agent()
    {
        var agent = NavTestScene.Agent("Placed", new Vector3(-5f, 0f, -6f));
        host.Step();
        agent.Enabled = false;
        agent.Transform.Position = new Vector3(6f, 0f, 6f);
        agent.Enabled = true;
        // Enabling takes over the object's position at once, before any step.
        Assert.Equal(new Vector3(6f, 0f, 6f), agent.NextPosition);
        agent.Transform.Position = new Vector3(-6f, 0f, 6f);
        // From the new place the target is 2 m away. Had the agent still stood at (6, 0, 6), it
        // would be over 12 m away, too far for two seconds at 3.5 m/s.
        agent.SetDestination(new Vector3(-6f, 0f, 8f));
        host.Step(60);
        Assert.Equal(new Vector3(-6f, 0f, 8f), agent.Transform.Position, new PositionComparer(0.01f));
    }

    [Fact]
    public void Agent_crosses_an_off_mesh_link()
    {
        // This floor starts at x = 12 and the first ends at 10, so the link over the 2 m gap is
        // the one way across.
        NavTestScene.Floor(new Vector3(16f, 0f, 0f), 8f, 8f);
        NavTestScene.Link(new Vector3(9f, 0f, 0f), new Vector3(13f, 0f, 0f));
        var agent = NavTestScene.Agent("Roach", new Vector3(5f, 0f, 2f));
        agent.SetDestination(new Vector3(16f, 0f, -2f));
        var crossed = false;
        for (var i = 0; i < 300 && !Arrived(agent); i++)
        {
            host.Step();
            // The agent is on the link for just part of the walk, so the flag is collected after
            // each step.
            crossed |= agent.IsOnOffMeshLink;
        }
        Assert.True(crossed);
        Assert.Equal(new Vector3(16f, 0f, -2f), agent.Transform.Position, new PositionComparer(0.01f));
    }

    [Theory]
    [InlineData(ObstacleAvoidanceType.HighQuality, 50, 50)]
    [InlineData(ObstacleAvoidanceType.LowQuality, 10, 90)]
    public void Avoidance_keeps_agents_walking_at_each_other_apart(ObstacleAvoidanceType avoidance, int priorityA, int priorityB)
    {
        var a = NavTestScene.Agent("A", new Vector3(-6f, 0f, 6f));
        var b = NavTestScene.Agent("B", new Vector3(6f, 0f, 6f));
        // They meet head-on along z = 6, once with equal priorities and once with 10 against 90;
        // both cases have to keep them apart and let both arrive.
        a.ObstacleAvoidanceType = b.ObstacleAvoidanceType = avoidance;
        a.AvoidancePriority = priorityA;
        b.AvoidancePriority = priorityB;
        a.SetDestination(new Vector3(6f, 0f, 6f));
        b.SetDestination(new Vector3(-6f, 0f, 6f));
        var closest = float.PositiveInfinity;
        for (var i = 0; i < 300 && !(Arrived(a) && Arrived(b)); i++)
        {
            host.Step();
            closest = MathF.Min(closest, Vector3.Distance(a.Transform.Position, b.Transform.Position));
        }
        // With radii of 0.5 m the centres may not come closer than 1 m, less a millimetre for
        // rounding.
        Assert.True(closest >= a.Radius + b.Radius - 0.001f, $"they came within {closest} m");
        Assert.True(Arrived(a) && Arrived(b));
        Assert.InRange(a.Transform.Position.X, 5.9f, 6.1f);
        Assert.InRange(b.Transform.Position.X, -6.1f, -5.9f);
    }

    [Fact]
    public void Without_avoidance_agents_walk_through_each_other()
    {
        var a = NavTestScene.Agent("A", new Vector3(-6f, 0f, 6f));
        var b = NavTestScene.Agent("B", new Vector3(6f, 0f, 6f));
        a.ObstacleAvoidanceType = b.ObstacleAvoidanceType = ObstacleAvoidanceType.None;
        a.SetDestination(new Vector3(6f, 0f, 6f));
        b.SetDestination(new Vector3(-6f, 0f, 6f));
        var closest = float.PositiveInfinity;
        for (var i = 0; i < 300; i++)
        {
            host.Step();
            closest = MathF.Min(closest, Vector3.Distance(a.Transform.Position, b.Transform.Position));
        }
        // Two agents at 3.5 m/s close in by about 0.23 m a frame, so positions sampled once a
        // frame can miss the meeting point by some 0.12 m; the limit of 0.2 leaves room for that.
        Assert.True(closest < 0.2f);
    }

    [Fact]
    public void Paths_of_many_agents_sent_at_once_are_spread_over_frames()
    {
        host.Runtime.Navigation.MaxAgentPathsPerFrame = 8;
        var agents = new List<NavMeshAgent>();
        for (var i = 0; i < 20; i++)
        {
            var agent = NavTestScene.Agent($"C{i}", new Vector3(-8f + (i % 10) * 1.5f, 0f, i < 10 ? -8f : 8f));
            // The 1 m paths take longer to walk than the three frames stepped here, so HasPath
            // still holds at the end.
            agent.SetDestination(agent.Transform.Position + new Vector3(0f, 0f, i < 10 ? 1f : -1f));
            agents.Add(agent);
        }
        host.Step();
        // Eight searches run per frame, so of 20 agents 12 wait after the first step, 4 after the
        // second and none after the third.
        Assert.Equal(12, agents.Count(a => a.PathPending));
        host.Step();
        Assert.Equal(4, agents.Count(a => a.PathPending));
        host.Step();
        Assert.All(agents, a => Assert.False(a.PathPending));
        Assert.All(agents, a => Assert.True(a.HasPath));
    }

    private sealed class PositionComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;
        /// <summary>
        /// Equality within a tolerance cannot be matched by a hash of the coordinates, and a
        /// constant keeps the rule that equal values have equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
