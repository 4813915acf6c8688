/*
 * Tests when trigger enter and exit callbacks fire, to whom, and in what order. Record adds a
 * TriggerRecorder to an object, so callbacks from different objects land in one shared log;
 * objects built without it take part silently. Each test steps the host, changes something and
 * steps again, then compares the whole log, so a missing, doubled or reordered call fails. In the
 * logs here the trigger's own object hears of a contact before the other collider's object.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Physics;
using Engine.Scenes;
using static Engine.Tests.Physics.PhysicsFixtures;

namespace Engine.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    private readonly TestHost host = new(0.02f);
    private readonly List<string> log = [];

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Returns the component it was given, so a call can wrap a builder. Callbacks go to the
    /// component's object, so a recorder there hears them for its colliders.
    /// </summary>
    private T Record<T>(T component) where T : Component
    {
        component.SceneObject.AddComponent<TriggerRecorder>().Log = log;
        return component;
    }

    /// <summary>A weightless ball that flies along x at the given speed.</summary>
    private Rigidbody Flyer(string name, Vector3 position, float speed)
    {
        var ball = Record(DynamicBall(name, position, 0.25f));
        ball.UseGravity = false;
        ball.Velocity = new Vector3(speed, 0f, 0f);
        return ball;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Object_passing_through_gets_one_enter_and_one_exit_on_both_sides(bool kinematicTrigger)
    {
        var zone = Record(TriggerSphere("Zone", Vector3.Zero, 1f));
        if (kinematicTrigger) zone.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        // At 5 units per second the ball moves 0.1 per step. It touches the zone at x = -1.25,
        // after about 18 steps, and leaves at 1.25, after about 43, so step 30 falls inside and
        // step 90 well outside.
        Flyer("Ball", new Vector3(-3f, 0f, 0f), 5f);

        host.Step(30);
        // The slice takes the first two entries; a surplus entry would be caught by the full
        // comparison at the end.
        Assert.Equal(["Zone+Ball", "Ball+Zone"], log[..2]);
        host.Step(60);

        Assert.Equal(["Zone+Ball", "Ball+Zone", "Zone-Ball", "Ball-Zone"], log);
    }

    [Fact]
    public void Contact_of_a_child_collider_is_also_reported_to_its_rigid_body_object()
    {
        Record(TriggerSphere("Zone", Vector3.Zero, 1f));
        var root = new SceneObject("Cart");
        root.Transform.Position = new Vector3(-4f, 0f, 0f);
        // The body sits on the root and the collider on the child. The child's object is told
        // first, then the body's object, both on enter and on exit.
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        root.AddComponent<TriggerRecorder>().Log = log;
        var wheel = new SceneObject("Wheel", root.Transform);
        wheel.AddComponent<SphereCollider>().Radius = 0.25f;
        wheel.AddComponent<TriggerRecorder>().Log = log;
        body.Velocity = new Vector3(5f, 0f, 0f);

        // Covers 10 units, from x = -4 to 6, so the wheel passes right through the zone.
        host.Step(100);

        Assert.Equal(["Zone+Wheel", "Wheel+Zone", "Cart+Zone", "Zone-Wheel", "Wheel-Zone", "Cart-Zone"], log);
    }

    [Fact]
    public void Trigger_under_a_removed_rigid_body_no_longer_reports_to_its_object()
    {
        var root = new SceneObject("Cart");
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        // The only recorder is on the cart, so the log shows just what is passed up from the child
        // trigger to the body's object.
        root.AddComponent<TriggerRecorder>().Log = log;
        var zone = new SceneObject("Zone", root.Transform);
        var sphere = zone.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        host.Step(2);
        Assert.Same(body, sphere.AttachedRigidbody);

        EngineObject.DestroyImmediate(body);
        // Appears on top of the trigger after the body is gone. The contact is real, but the cart
        // no longer owns the trigger and must hear nothing.
        StaticBox("Post", Vector3.Zero, Vector3.One);
        host.Step(2);

        Assert.Null(sphere.AttachedRigidbody);
        Assert.Empty(log);
    }

    [Fact]
    public void Trigger_that_moves_over_a_static_collider_reports_it()
    {
        var post = Record(StaticBox("Post", new Vector3(5f, 0f, 0f), Vector3.One));
        var zone = Record(TriggerSphere("Zone", Vector3.Zero, 1f));
        for (var i = 0; i < 100; i++)
        {
            // Neither object has a Rigidbody, so moving the transform alone must bring the contact
            // about. The zone reaches the post's face at 4.5 when x is 3.5 and leaves the far face
            // at 5.5 when x is 6.5.
            zone.Transform.Position = new Vector3(i * 0.1f, 0f, 0f);
            host.Step();
        }
        Assert.Equal(["Zone+Post", "Post+Zone", "Zone-Post", "Post-Zone"], log);
        Assert.NotNull(post);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("destroy immediately")]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    public void Object_inside_that_goes_away_is_reported_as_leaving(string how)
    {
        Ground();
        // the zone reaches down to 0.1 above the ground: it holds the box, not the ground
        Record(TriggerSphere("Zone", new Vector3(0f, 1f, 0f), 0.9f));
        var box = DynamicBox("Box", new Vector3(0f, 0.5f, 0f));
        host.Step(3);
        Assert.Equal(["Zone+Box"], log);

        // Four ways for the box to vanish; each must end in exactly one exit, and the zone can
        // still read the box's name in that callback.
        switch (how)
        {
            case "destroy": EngineObject.Destroy(box.SceneObject); break;
            case "destroy immediately": EngineObject.DestroyImmediate(box.SceneObject); break;
            case "disable collider": box.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "deactivate object": box.SceneObject.SetActive(false); break;
        }
        host.Step(3);

        Assert.Equal(["Zone+Box", "Zone-Box"], log);
    }

    [Fact]
    public void Disabled_object_that_comes_back_inside_enters_again()
    {
        Record(TriggerSphere("Zone", Vector3.Zero, 1.5f));
        var post = StaticBox("Post", Vector3.Zero, Vector3.One);
        host.Step(2);
        // Disabling only the collider ends the contact, and enabling it starts a new one, so a
        // second enter is expected although nothing moved.
        post.Enabled = false;
        host.Step(2);
        post.Enabled = true;
        host.Step(2);
        Assert.Equal(["Zone+Post", "Zone-Post", "Zone+Post"], log);
    }

    [Fact]
    public void Trigger_created_around_a_resting_object_reports_an_enter()
    {
        Ground();
        var box = Record(DynamicBox("Box", new Vector3(0f, 0.5f, 0f)));
        Assert.True(host.StepUntil(() => box.IsSleeping, 500));
        Assert.Empty(log);

        // Reaches from y = 0.2 to 2.2, so it covers the upper part of the sleeping box and misses
        // the ground. The box need not move to be noticed.
        Record(TriggerSphere("Zone", new Vector3(0f, 1.2f, 0f), 1f));
        host.Step(3);

        Assert.Equal(["Zone+Box", "Box+Zone"], log);
    }

    [Fact]
    public void Trigger_that_goes_away_reports_exits_to_the_objects_inside()
    {
        var post = Record(StaticBox("Post", Vector3.Zero, Vector3.One));
        // Not recorded, as it is about to be destroyed; the post's log alone shows the exit.
        var zone = TriggerSphere("Zone", Vector3.Zero, 1f);
        host.Step(2);
        Assert.Equal(["Post+Zone"], log);
        EngineObject.Destroy(zone.SceneObject);
        host.Step(2);
        Assert.Equal(["Post+Zone", "Post-Zone"], log);
        Assert.NotNull(post);
    }

    [Fact]
    public void Growing_trigger_reports_objects_it_now_covers_and_keeps_the_others()
    {
        var zone = Record(TriggerSphere("Zone", Vector3.Zero, 1f));
        StaticBox("Near", Vector3.Zero, new Vector3(0.2f));
        StaticBox("Far", new Vector3(3f, 0f, 0f), new Vector3(0.2f));
        host.Step(2);
        // At radius 4 the zone reaches Far, whose near face is at 2.9. Near stays inside
        // throughout, so resizing must not report it again.
        zone.Radius = 4f;
        host.Step(2);
        zone.Radius = 1f;
        host.Step(2);
        Assert.Equal(["Zone+Near", "Zone+Far", "Zone-Far"], log);
    }

    [Fact]
    public void Triggers_do_not_report_each_other_nor_colliders_of_their_own_object()
    {
        var zone = Record(TriggerSphere("Zone", Vector3.Zero, 1f));
        // This box overlaps the trigger but shares its object, so it must not be reported.
        zone.SceneObject.AddComponent<BoxCollider>();
        // The centres are 1.8 apart and the radii add up to 2, so the two triggers really overlap.
        Record(TriggerSphere("Other", new Vector3(1.8f, 0f, 0f), 1f));
        host.Step(3);
        Assert.Empty(log);
    }

    [Fact]
    public void Ignored_layer_pair_is_not_reported()
    {
        var zone = Record(TriggerSphere("Zone", Vector3.Zero, 2f));
        zone.SceneObject.Layer = 3;
        var hidden = StaticBox("Hidden", Vector3.Zero, Vector3.One);
        hidden.SceneObject.Layer = 5;
        StaticBox("Seen", new Vector3(1f, 0f, 0f), Vector3.One).SceneObject.Layer = 6;
        // Both posts lie within the zone's radius of 2, so the ignored pair of layers 3 and 5 is
        // the only thing that keeps Hidden out of the log.
        host.Runtime.Physics.IgnoreLayerCollision(3, 5);
        host.Step(3);
        Assert.Equal(["Zone+Seen"], log);
    }

    [Fact]
    public void Exception_in_a_callback_is_logged_and_the_other_callbacks_still_run()
    {
        using var sink = new Engine.Logging.CapturingLogSink();
        var zone = Record(TriggerSphere("Zone", Vector3.Zero, 1f));
        // Shares the object with the recorder, so the exception strikes between callbacks that
        // must still arrive, including the one on the post.
        zone.SceneObject.AddComponent<Throwing>();
        Record(StaticBox("Post", Vector3.Zero, Vector3.One));
        host.Step(2);
        Assert.Equal(["Zone+Post", "Post+Zone"], log);
        // The failure is logged once, naming the behaviour type, the object and the callback; the
        // exception's own text is not part of this message.
        Assert.Equal(["Throwing on Zone: OnTriggerEnter failed"], sink.MessagesAt(Engine.Logging.LogLevel.Exception));
    }

    private sealed class Throwing : Behaviour
    {
        protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
