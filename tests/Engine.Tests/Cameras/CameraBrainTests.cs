/*
 * Checks how CameraBrain chooses among virtual cameras and moves the real camera to the chosen
 * view. The constructor puts the camera and the brain on one object, and View adds virtual cameras
 * around them. The choice and the blend are made when the host steps, so a change of priority,
 * target or enabled state shows only after a step. Frames last 0.1 s, which makes the default
 * one-second blend ten steps long.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.Tests.Cameras;

public sealed class CameraBrainTests : IDisposable
{
    private readonly TestHost host = new(0.1f);
    private readonly Camera camera;
    private readonly CameraBrain brain;

    public CameraBrainTests()
    {
        var obj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera = obj.AddComponent<Camera>();
        brain = obj.AddComponent<CameraBrain>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Creates an enabled virtual camera on its own object. Priority and field of view are set
    /// before the next step, so the brain first evaluates it with its final values.
    /// </summary>
    private static VirtualCamera View(string name, Vector3 position, int priority, float fieldOfView = 60f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var view = obj.AddComponent<VirtualCamera>();
        view.Priority = priority;
        view.FieldOfView = fieldOfView;
        return view;
    }

    [Fact]
    public void Higher_priority_camera_takes_over_with_a_one_second_blend()
    {
        var main = View("Follow", new Vector3(0f, 10f, -10f), 10, 60f);
        host.Step();
        // the first live camera is cut to
        Assert.Same(main, brain.ActiveVirtualCamera);
        Assert.False(brain.IsBlending);
        Assert.Equal(new Vector3(0f, 10f, -10f), camera.Transform.Position);

        var focus = View("Focus", new Vector3(10f, 10f, -10f), 20, 40f);
        // Five steps are half the blend. The easing is symmetric, so position and field of view
        // are at their midpoints: X between 0 and 10 is 5, and the angle between 60 and 40 is 50.
        host.Step(5);
        Assert.Same(focus, brain.ActiveVirtualCamera);
        Assert.True(brain.IsBlending);
        // half way in time is half way in space with an ease in and out
        Assert.Equal(5f, camera.Transform.Position.X, 0.01f);
        Assert.Equal(50f, camera.FieldOfView, 0.01f);
        host.Step(2);
        // At 0.7 s a linear blend would be at X = 7; being past 7.5 shows that the motion is
        // eased.
        Assert.True(camera.Transform.Position.X > 7.5f && camera.Transform.Position.X < 10f);
        host.Step(3);
        Assert.False(brain.IsBlending);
        Assert.Equal(new Vector3(10f, 10f, -10f), camera.Transform.Position);
        Assert.Equal(40f, camera.FieldOfView);

        // switching the focus off blends back to the previous view
        focus.SceneObject.SetActive(false);
        // The outgoing camera is inactive by now, yet the view must still blend away from it
        // instead of jumping.
        host.Step();
        Assert.Same(main, brain.ActiveVirtualCamera);
        Assert.True(brain.IsBlending);
        host.StepSeconds(1f);
        Assert.False(brain.IsBlending);
        Assert.Equal(new Vector3(0f, 10f, -10f), camera.Transform.Position);
    }

    [Fact]
    public void A_camera_with_a_blend_time_of_its_own_is_eased_to_and_back_from_while_the_others_cut()
    {
        // With a brain blend time of 0, cameras that set none of their own are cut to.
        brain.BlendTime = 0f;
        var main = View("Follow", new Vector3(0f, 10f, -10f), 10);
        host.Step();
        var focus = View("Focus", new Vector3(10f, 10f, -10f), 20);
        focus.BlendTime = 2f;
        // Ten steps are 1 s, half of the camera's own 2 s, so X is midway between 0 and 10.
        host.Step(10);
        Assert.True(brain.IsBlending);
        Assert.Equal(5f, camera.Transform.Position.X, 0.01f);
        host.Step(10);
        Assert.False(brain.IsBlending);
        Assert.Equal(10f, camera.Transform.Position.X, 0.01f);

        // leaving it takes as long
        focus.Enabled = false;
        host.Step(10);
        Assert.Same(main, brain.ActiveVirtualCamera);
        Assert.Equal(5f, camera.Transform.Position.X, 0.01f);
        host.Step(10);
        Assert.Equal(0f, camera.Transform.Position.X, 0.01f);

        // a camera without one is cut to, as the brain says
        View("Board", new Vector3(-10f, 10f, -10f), 20);
        host.Step();
        Assert.False(brain.IsBlending);
        Assert.Equal(-10f, camera.Transform.Position.X, 0.01f);
    }

    [Fact]
    public void Newest_enabled_camera_wins_a_tie()
    {
        var first = View("First", Vector3.Zero, 10);
        var second = View("Second", Vector3.One, 10);
        host.Step();
        Assert.Same(second, brain.ActiveVirtualCamera);
        first.Enabled = false;
        // Switching it off and on between two steps is enough to make it the most recently
        // enabled, ahead of the second camera.
        first.Enabled = true;
        host.Step();
        Assert.Same(first, brain.ActiveVirtualCamera);
        // This camera is the newest but has a lower priority, so recency decides only between
        // equal priorities.
        View("Lower", Vector3.One, 5);
        host.Step();
        Assert.Same(first, brain.ActiveVirtualCamera);
    }

    [Fact]
    public void Camera_follows_and_looks_at_its_targets()
    {
        var target = new SceneObject("Player").Transform;
        target.Position = new Vector3(3f, 0f, 4f);
        var view = View("Follow", Vector3.Zero, 10);
        view.Follow = target;
        view.LookAt = target;
        view.FollowOffset = new Vector3(0f, 6f, -8f);
        view.LookAtOffset = new Vector3(0f, 1f, 0f);
        host.Step();
        // The offset is added to the target's position: (3, 0, 4) + (0, 6, -8) = (3, 6, -4).
        Assert.Equal(new Vector3(3f, 6f, -4f), camera.Transform.Position);
        // The direction runs from the camera at (3, 6, -4) to the target plus its look offset, (3,
        // 1, 4), which gives (0, -5, 8). The dot product of unit vectors is near 1 when they
        // agree, and the margin absorbs rounding.
        var expected = Vector3.Normalize(new Vector3(0f, -5f, 8f));
        Assert.True(Vector3.Dot(camera.Transform.Forward, expected) > 0.9999f);

        target.Position = new Vector3(-2f, 0f, 0f);
        host.Step();
        Assert.Equal(new Vector3(-2f, 6f, -8f), camera.Transform.Position);

        // a destroyed target leaves the camera where its transform was put
        EngineObject.Destroy(target.SceneObject);
        // Destroy is deferred, so the steps let the removal take effect and then let the brain run
        // without the target.
        host.Step(2);
        Assert.Equal(new Vector3(-2f, 6f, -8f), camera.Transform.Position);
    }

    [Fact]
    public void Blend_follows_the_time_scale_unless_told_otherwise()
    {
        View("A", Vector3.Zero, 10);
        host.Step();
        host.Time.TimeScale = 0.5f;
        View("B", new Vector3(10f, 0f, 0f), 20);
        // At half speed one real second advances the one-second blend by only 0.5 s. Ignoring the
        // scale, the next 0.5 s completes it; still scaled, it would stop at 0.75 s.
        host.StepSeconds(1f);
        Assert.True(brain.IsBlending);
        brain.IgnoreTimeScale = true;
        host.StepSeconds(0.5f);
        Assert.False(brain.IsBlending);
        Assert.Equal(new Vector3(10f, 0f, 0f), camera.Transform.Position);
    }

    [Fact]
    public void Without_a_live_camera_the_view_stays()
    {
        // The pose is set by hand and no virtual camera exists, so a brain that wrote a default
        // pose would move the camera away from it.
        camera.Transform.SetPositionAndRotation(new Vector3(1f, 2f, 3f), Rotation.Euler(30f, 0f, 0f));
        host.Step(3);
        Assert.Null(brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(1f, 2f, 3f), camera.Transform.Position);
    }
}
