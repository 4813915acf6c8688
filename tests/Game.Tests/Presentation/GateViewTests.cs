/*
 * Builds a bare gate from plain scene objects and drives its GateView through lock, unlock, open
 * and close. The constructor wires the parts before the first step, and the tests then alternate
 * calls on the view with host steps of 0.02 s, so a frame count stands for a span of time. xUnit
 * makes a new instance for each test, so neither test sees the other's gate.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Navigation;
using Engine.Rendering;
using Engine.Scenes;
using Game.Presentation;

namespace Game.Tests.Presentation;

/// <summary>A gate's looks: two hinges, a padlock, a lamp, a barrier and a robot waiting behind it.</summary>
public sealed class GateViewTests : IDisposable
{
    private readonly TestHost host = new(0.02f);
    private readonly GateView view;
    private readonly SceneObject robot = new("Robot");

    public GateViewTests()
    {
        var gate = new SceneObject("Gate");
        view = gate.AddComponent<GateView>();
        view.leftHinge = new SceneObject("Left", gate.Transform).Transform;
        view.rightHinge = new SceneObject("Right", gate.Transform).Transform;
        view.padlock = new SceneObject("Padlock", gate.Transform).Transform;
        view.lamps = [new SceneObject("Lamp", gate.Transform).AddComponent<MeshRenderer>()];
        view.barrier = new SceneObject("Barrier", gate.Transform).AddComponent<NavMeshObstacle>();
        view.revealOnUnlock = [robot];
        robot.SetActive(false);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void An_unlock_while_playing_lifts_the_barrier_wakes_the_robot_and_pops_the_padlock_in_half_a_second()
    {
        view.Lock();
        Assert.True(view.barrier!.Enabled);
        Assert.Equal(view.lockedColor, view.lamps[0].Material.Color);

        view.Unlock();
        Assert.False(view.barrier.Enabled);
        Assert.True(robot.ActiveSelf);
        Assert.Equal(view.unlockedColor, view.lamps[0].Material.Color);
        // Eight frames are 0.16 s, still inside the swell. The 20 below bring the total to 28 *
        // 0.02 = 0.56 s, just past the half second, when the padlock is hidden and its scale is
        // back at one.
        host.Step(8);
        Assert.True(view.padlock!.LocalScale.X > 1f, "the padlock swells first");
        Assert.True(view.padlock.SceneObject.ActiveSelf);
        host.Step(20);
        Assert.False(view.padlock.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.One, view.padlock.LocalScale);
    }

    [Fact]
    public void A_gate_unlocked_at_load_shows_no_padlock_at_once_and_its_leaves_swing_to_the_open_angle_and_back()
    {
        // No step comes before the asserts, so the instant path has to finish within the call.
        view.UnlockInstant();
        Assert.False(view.padlock!.SceneObject.ActiveSelf);
        Assert.True(robot.ActiveSelf);

        view.Open();
        host.Step(60);
        Assert.Equal(view.openAngle, view.Angle);
        // The dot product is the cosine of the leaf's turn, so a negative value means more than 90
        // degrees.
        Assert.True(Vector3.Dot(view.leftHinge!.Right, Vector3.UnitX) < 0f, "the left leaf swung past square");
        view.Close();
        host.Step(60);
        Assert.Equal(0f, view.Angle);
        Assert.Equal(Quaternion.Identity, view.leftHinge.LocalRotation);
    }
}
