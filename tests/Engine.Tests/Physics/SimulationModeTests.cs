/*
 * Checks who advances the physics world. In manual mode the host's steps leave bodies, step count
 * and triggers untouched until Simulate is called; in automatic mode each host step advances the
 * world once. A step length of zero is refused.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsFixtures;

namespace Engine.Tests.Physics;

public sealed class SimulationModeTests : IDisposable
{
    private readonly TestHost host = new(0.02f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void Manual_mode_does_not_advance_until_simulated()
    {
        var ball = DynamicBall("Ball", new Vector3(0f, 10f, 0f));
        // The ball starts inside this zone, so one simulated step would already be enough to log
        // an enter.
        var trigger = TriggerSphere("Zone", new Vector3(0f, 10f, 0f), 1f);
        var log = new List<string>();
        trigger.SceneObject.AddComponent<TriggerRecorder>().Log = log;
        var world = host.Runtime.Physics;
        world.SimulationMode = SimulationMode.Manual;

        host.Step(20);

        Assert.Equal(10f, ball.Transform.Position.Y);
        Assert.Equal(0, world.StepCount);
        Assert.Empty(log);

        world.Simulate(0.02f);
        world.Simulate(0.02f);
        Assert.True(ball.Transform.Position.Y < 10f);
        Assert.Equal(2, world.StepCount);
        Assert.Equal(["Zone+Ball"], log);

        world.SimulationMode = SimulationMode.Automatic;
        host.Step(3);
        // The count carries on across the change of mode: 2 manual steps plus 3 automatic ones.
        Assert.Equal(5, world.StepCount);
    }

    [Fact]
    public void Simulate_refuses_a_step_that_is_not_positive()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Runtime.Physics.Simulate(0f));
        // The refused call must throw before it counts as a step.
        Assert.Equal(0, host.Runtime.Physics.StepCount);
    }
}
