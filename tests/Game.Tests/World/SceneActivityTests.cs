/*
 * Checks which heaps are put to sleep by a scene activity and that physics runs only while such an
 * activity exists. BuildHeaps sets up the heaps, the camera and the player, world.Start fills the
 * heaps, and AddActivity comes after that because it hands the player over through its container.
 * Drift then gives the pieces a slow motion, so that a sleeping piece can only be the work of the
 * activity. The activity handles one heap per physics step, so the tests wait a few frames before
 * they look.
 */
using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Physics;
using Engine.Scenes;
using Game.Characters;
using Game.Entities;
using Game.World;
using static Game.Tests.Entities.EntityWorld;
using static Game.Tests.World.HeapWorld;

namespace Game.Tests.World;

/// <summary>
/// A player at the origin, a camera at (0, 10, −10) looking at it, and heaps of three floating pieces "A" (no
/// gravity, drifting slowly so that they stay awake by themselves): one just ahead of the player, one 60 m away, one near the
/// player but behind the camera and to its side. The scene activity sees 20 m around the player and 0.75 of the view.
/// </summary>
public sealed class SceneActivityTests : IDisposable
{
    private readonly HeapWorld world = new();
    private readonly SceneEntity scene = Scene();
    private PlayableCharacter player = null!;

    public SceneActivityTests()
    {
        // One frame is then one physics step, which lets the tests count passes over the heaps in
        // calls of Step.
        world.Host.FrameTime = 0.02f;
        world.Spawns = SpawnsOf(piece =>
        {
            piece.AddComponent<SphereCollider>().Radius = 0.2f;
            piece.AddComponent<Rigidbody>().UseGravity = false;
        }, "A");
        world.Configure(HeapConfig("Heap", [1000, 1000], (["A", "A"], [3, 3])));
    }

    public void Dispose() => world.Dispose();

    private (GarbageSpawner Near, GarbageSpawner Far, GarbageSpawner Behind) BuildHeaps()
    {
        var near = Heap(scene, position: new Vector3(0f, 0f, 2f));
        var far = Heap(scene, position: new Vector3(60f, 0f, 0f));
        var behind = Heap(scene, position: new Vector3(-8f, 0f, -14f));
        var cameraObject = new SceneObject("Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0f, 10f, -10f);
        cameraObject.Transform.LookAt(Vector3.Zero);
        cameraObject.AddComponent<Camera>();
        player = Add<PlayableCharacter>("Player");
        AddEntity<Entity>("Player", player.Transform);
        return (near, far, behind);
    }

    /// <summary>
    /// Needs the player field to be set, either by BuildHeaps or by the test itself. Each call
    /// makes another activity with its own container over the same physics, which the counting test
    /// relies on.
    /// </summary>
    private SceneActivity AddActivity()
    {
        var activity = Add<SceneActivity>("Activity");
        var container = world.Container(scene, b =>
        {
            b.RegisterInstance(world.Host.Runtime.Physics);
            b.RegisterInstance(world.Host.Runtime.Scenes);
            b.RegisterInstance(player);
        });
        world.World.Activate(activity.SceneObject, container);
        return activity;
    }

    /// <summary>
    /// 0.1 m/s is slow enough to count as settled for the activity, so a drifting heap may still be
    /// put to sleep, unlike one with a piece falling at 2 m/s.
    /// </summary>
    private static void Drift(GarbageSpawner heap, float speed = 0.1f)
    {
        foreach (var piece in heap.Instances) piece.GetComponent<Rigidbody>()!.Velocity = new Vector3(speed, 0f, 0f);
    }

    private static bool AllAsleep(GarbageSpawner heap) => heap.Instances.All(p => p.GetComponent<Rigidbody>()!.IsSleeping);

    /// <summary>
    /// Not the opposite of AllAsleep: a heap that is partly asleep satisfies neither, so a test
    /// using the two also rules out a half-finished state.
    /// </summary>
    private static bool NoneAsleep(GarbageSpawner heap) => heap.Instances.All(p => !p.GetComponent<Rigidbody>()!.IsSleeping);

    /// <summary>
    /// The simulation mode follows the number of living activities: two give Automatic, removing
    /// one changes nothing, and removing the last switches to Manual, where the ball hangs still.
    /// Destroying takes effect with the next step, so one is run before each check. A new activity
    /// must start the fall again.
    /// </summary>
    [Fact]
    public void Physics_advances_only_while_a_scene_activity_lives()
    {
        var ball = new SceneObject("Ball");
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        ball.AddComponent<Rigidbody>();
        player = Add<PlayableCharacter>("Player");
        world.Host.Step();
        var physics = world.Host.Runtime.Physics;

        var first = AddActivity();
        var second = AddActivity();
        Assert.Equal(2, SceneActivity.InstancesCount(physics));
        EngineObject.Destroy(first.SceneObject);
        world.Host.Step();
        Assert.Equal(SimulationMode.Automatic, physics.SimulationMode);

        EngineObject.Destroy(second.SceneObject);
        world.Host.Step();
        Assert.Equal(0, SceneActivity.InstancesCount(physics));
        Assert.Equal(SimulationMode.Manual, physics.SimulationMode);
        var stopped = ball.Transform.Position;
        for (var i = 0; i < 10; i++) world.Host.Step();
        Assert.Equal(stopped, ball.Transform.Position);

        AddActivity();
        for (var i = 0; i < 10; i++) world.Host.Step();
        Assert.True(ball.Transform.Position.Y < stopped.Y - 0.01f, "the ball did not fall again");
    }

    /// <summary>
    /// Each remote heap fails one test only. The far one is 60 m away, beyond the 20 m limit. The
    /// one behind is √(8² + 14²) ≈ 16.1 m away, within the limit, so only the view can make it
    /// remote.
    /// </summary>
    [Fact]
    public void Garbage_far_from_the_player_or_outside_the_middle_of_the_view_is_put_to_sleep_the_rest_is_left_alone()
    {
        var (near, far, behind) = BuildHeaps();
        world.Start(scene);
        var activity = AddActivity();
        Assert.Equal(3, activity.Heaps.Count);
        Drift(near);
        Drift(far);
        Drift(behind);

        // one heap per physics step: after a pass over all three, the remote ones sleep
        for (var i = 0; i < 4; i++) world.Host.Step();
        Assert.True(NoneAsleep(near));
        Assert.True(AllAsleep(far));
        // 16 m from the player, but behind the camera and to its side
        Assert.True(AllAsleep(behind));
        Assert.False(activity.IsRemote(near.Transform.Position));
    }

    /// <summary>
    /// The near heap is 2 m from the player. Cutting the limit to 1 m on the living activity must
    /// make it remote without a restart.
    /// </summary>
    [Fact]
    public void The_distances_are_read_at_every_pass()
    {
        var (near, _, _) = BuildHeaps();
        world.Start(scene);
        var activity = AddActivity();
        Drift(near);
        for (var i = 0; i < 4; i++) world.Host.Step();
        Assert.True(NoneAsleep(near));

        activity.worldDistance = 1f;
        for (var i = 0; i < 4; i++) world.Host.Step();
        Assert.True(AllAsleep(near));
    }

    /// <summary>
    /// A heap goes to sleep as a whole, so one falling piece keeps the other two awake as well.
    /// </summary>
    [Fact]
    public void A_remote_heap_waits_until_none_of_its_pieces_falls_or_tumbles_any_more()
    {
        var (_, far, _) = BuildHeaps();
        world.Start(scene);
        AddActivity();
        Drift(far);
        var falling = far.Instances.First().GetComponent<Rigidbody>()!;
        falling.Velocity = new Vector3(0f, -2f, 0f);
        for (var i = 0; i < 8; i++)
        {
            // The speed is renewed before each step so that the piece still counts as falling at
            // every visit. Eight steps cover more than two passes over the three heaps.
            falling.Velocity = new Vector3(0f, -2f, 0f);
            world.Host.Step();
        }
        Assert.True(NoneAsleep(far));

        falling.Velocity = new Vector3(0.1f, 0f, 0f);
        for (var i = 0; i < 4; i++) world.Host.Step();
        Assert.True(AllAsleep(far));
    }

    /// <summary>
    /// Pieces resting on a removed one would otherwise hang in the air asleep. The first step
    /// removes the piece and leaves two, and the second wakes them.
    /// </summary>
    [Fact]
    public void A_piece_swallowed_from_a_sleeping_heap_wakes_the_pieces_it_held_up()
    {
        var (_, far, _) = BuildHeaps();
        world.Start(scene);
        AddActivity();
        Drift(far);
        for (var i = 0; i < 4; i++) world.Host.Step();
        Assert.True(AllAsleep(far));

        // removed at the end of the frame; the others wake in the next physics step
        EngineObject.Destroy(far.Instances.First());
        world.Host.Step();
        Assert.Equal(2, far.InstancesCount);
        world.Host.Step();
        Assert.True(NoneAsleep(far));
    }
}
