/*
 * Tests how a Rigidbody falls, rests, sleeps, takes forces and keeps in step with its Transform.
 * Each test builds a scene, advances the host in steps of 0.02 seconds and compares the result
 * with a value worked out by hand. Where the number of steps is not known in advance, StepUntil
 * runs to a condition with an upper limit and the test asserts that it was met. Exact equality is
 * used where nothing may change, and a tolerance where the solver decides the final position.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Physics;
using Engine.Scenes;
using static Engine.Tests.Physics.PhysicsFixtures;

namespace Engine.Tests.Physics;

public sealed class RigidbodyTests : IDisposable
{
    private readonly TestHost host = new(0.02f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void Dropped_box_comes_to_rest_on_the_ground_and_sleeps()
    {
        Ground();
        var box = DynamicBox("Box", new Vector3(0f, 3f, 0f));
        // Ten steps are 0.2 seconds, in which the box falls about 0.2 units, enough to pass below
        // 2.9.
        host.Step(10);
        Assert.True(box.Transform.Position.Y < 2.9f, "the box falls");
        Assert.True(host.StepUntil(() => box.IsSleeping, 500), "the box goes to sleep");
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.03f);
        // Once at rest, the body's own position and the transform must be identical.
        Assert.Equal(box.Position, box.Transform.Position);
        Assert.True(box.Velocity.Length() < 0.05f);
    }

    /// <summary>
    /// An impulse is divided by the mass, 3 / 2 = 1.5, while a velocity change ignores it and gives
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 1.5f)]
    [InlineData(ForceMode.VelocityChange, 2f, 3f)]
    public void Impulse_moves_a_resting_body_which_then_falls_asleep_again(ForceMode mode, float mass, float expectedSpeed)
    {
        Ground();
        var box = DynamicBox("Box", new Vector3(0f, 0.5f, 0f), mass: mass);
        Assert.True(host.StepUntil(() => box.IsSleeping, 500));
        var start = box.Transform.Position;

        box.AddForce(new Vector3(3f, 0f, 0f), mode);

        // Read before any step: the force modes used here change the velocity at once, and ground
        // friction has not yet slowed the box.
        Assert.Equal(expectedSpeed, box.Velocity.X, 0.05f);
        host.Step();
        Assert.False(box.IsSleeping);
        Assert.True(host.StepUntil(() => box.IsSleeping, 1000), "friction stops the box and it sleeps");
        Assert.True(box.Transform.Position.X - start.X > 0.2f, "the box slid along x");
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void Torque_impulse_about_the_vertical_axis_turns_a_body_without_moving_it()
    {
        var ball = DynamicBall("Ball", new Vector3(0f, 5f, 0f));
        // Without gravity the spin is the only motion, so the position can be compared exactly at
        // the end.
        ball.UseGravity = false;
        host.Step();
        ball.AddTorque(new Vector3(0f, 1f, 0f), ForceMode.Impulse);
        Assert.True(ball.AngularVelocity.Y > 1f, $"angular velocity {ball.AngularVelocity}");
        host.Step(10);
        Assert.NotEqual(Quaternion.Identity, ball.Transform.Rotation);
        Assert.Equal(new Vector3(0f, 5f, 0f), ball.Transform.Position);
    }

    [Fact]
    public void Sleep_stops_a_body_until_it_is_woken()
    {
        var ball = DynamicBall("Ball", new Vector3(0f, 10f, 0f));
        host.Step(5);
        ball.Sleep();
        Assert.True(ball.IsSleeping);
        var y = ball.Transform.Position.Y;
        host.Step(5);
        // Exact equality: a sleeping body must not move at all, although it hangs in the air with
        // gravity on.
        Assert.Equal(y, ball.Transform.Position.Y);
        ball.WakeUp();
        host.Step(5);
        Assert.True(ball.Transform.Position.Y < y);
    }

    [Fact]
    public void Moving_the_transform_places_the_body_before_the_next_step()
    {
        Ground();
        var box = DynamicBox("Box", new Vector3(0f, 0.5f, 0f));
        Assert.True(host.StepUntil(() => box.IsSleeping, 500));
        // Writing the transform of a sleeping body has to reach the simulation; otherwise the next
        // step would leave the body at its old place.
        box.Transform.Position = new Vector3(5f, 0.5f, 5f);
        host.Step();
        Assert.Equal(5f, box.Position.X, 0.01f);
        Assert.Equal(5f, box.Transform.Position.Z, 0.01f);
    }

    [Fact]
    public void Kinematic_body_follows_move_position_and_pushes_a_dynamic_body()
    {
        Ground();
        var pusher = DynamicBox("Pusher", new Vector3(-2f, 0.5f, 0f));
        // Kinematic bodies are moved by the caller and are not pushed back by what they hit, so
        // the pusher reaches its target exactly while the box gives way.
        pusher.IsKinematic = true;
        var box = DynamicBox("Box", new Vector3(0f, 0.5f, 0f));
        host.Step(20);
        for (var i = 1; i <= 50; i++)
        {
            // Moves 0.04 per step, 2 units in all, from x = -2 to 0. The pusher's face then stands
            // at 0.5, so the unit box must have its centre near 1.
            pusher.MovePosition(new Vector3(-2f + i * 0.04f, 0.5f, 0f));
            host.Step();
        }
        Assert.Equal(0f, pusher.Transform.Position.X, 0.01f);
        Assert.Equal(0.5f, pusher.Transform.Position.Y, 0.01f);
        Assert.True(box.Transform.Position.X > 0.9f, $"the box was pushed to {box.Transform.Position}");
        // MovePosition carries the body for the step it is set for and leaves no velocity behind.
        Assert.Equal(Vector3.Zero, pusher.Velocity);
    }

    [Fact]
    public void Collider_without_a_rigid_body_moved_into_a_resting_box_pushes_it()
    {
        Ground();
        var box = DynamicBox("Box", new Vector3(0f, 0.5f, 0f));
        // It has no Rigidbody and moves only through its transform, so the sleeping box has to be
        // woken by the contact alone.
        var walker = StaticBox("Walker", new Vector3(-2f, 0.5f, 0f), Vector3.One);
        Assert.True(host.StepUntil(() => box.IsSleeping, 500));
        for (var i = 1; i <= 50; i++)
        {
            walker.Transform.Position = new Vector3(-2f + i * 0.04f, 0.5f, 0f);
            host.Step();
        }
        // placed step by step, the walker pushes the box out of its way (it lags a little behind contact)
        Assert.True(box.Transform.Position.X > 0.7f, $"the box was pushed to {box.Transform.Position}");
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void Torque_impulse_right_after_creation_uses_the_inertia_of_the_new_collider()
    {
        var big = DynamicBox("Big", new Vector3(0f, 5f, 0f), size: 2f);
        big.UseGravity = false;
        // No step has run since the collider was added, so the inertia must already be that of the
        // new shape: 1 / (8 / 12) = 1.5.
        big.AddTorque(new Vector3(0f, 1f, 0f), ForceMode.Impulse);
        // a 2 × 2 × 2 box of mass 1 has the inertia 8 / 12 about each axis
        Assert.Equal(1.5f, big.AngularVelocity.Y, 0.01f);
    }

    [Fact]
    public void Kinematic_body_with_a_velocity_carries_its_transform()
    {
        var platform = DynamicBox("Platform", Vector3.Zero);
        platform.IsKinematic = true;
        platform.Velocity = new Vector3(0f, 0f, 2f);
        // Fifty steps make one second, so a velocity of 2 moves the platform 2 units along z.
        // Gravity does not act on it, so y stays exactly 0.
        host.Step(50);
        Assert.Equal(2f, platform.Transform.Position.Z, 0.05f);
        Assert.Equal(0f, platform.Transform.Position.Y);
    }

    [Fact]
    public void Garbage_pieces_rest_on_the_ground_and_on_each_other()
    {
        Ground();
        StaticBox("Wall", new Vector3(0f, 1f, 3f), new Vector3(6f, 2f, 1f));
        var pieces = new List<Rigidbody>();
        for (var layer = 0; layer < 3; layer++)
        {
            for (var i = 0; i < 3; i++)
            {
                // Layers start at y = 0.2, 0.65 and 1.1. The pieces are 0.4 high, which leaves a
                // gap of 0.05, so none overlap at the start. The middle layer is made of balls.
                var position = new Vector3(i * 0.7f - 0.7f, 0.2f + layer * 0.45f, 0f);
                pieces.Add(layer % 2 == 0 ? DynamicBox($"Box{layer}{i}", position, 0.4f) : DynamicBall($"Ball{layer}{i}", position, 0.2f));
            }
        }
        Assert.True(host.StepUntil(() => pieces.TrueForAll(p => p.IsSleeping), 1500), "the pile settles");
        foreach (var piece in pieces)
        {
            var y = piece.Transform.Position.Y;
            // Pieces on the ground have their centre near 0.2; a lower value means sinking in, and
            // 1.5 is above the highest start.
            Assert.True(y > 0.15f && y < 1.5f, $"{piece.Name} rests at {piece.Transform.Position}");
        }
        // A centre above 0.35 is too high for a piece lying on the ground, so at least one still
        // rests on another.
        Assert.Contains(pieces, p => p.Transform.Position.Y > 0.35f);
    }

    [Fact]
    public void Colliders_of_child_objects_move_with_the_body_of_their_parent()
    {
        Ground();
        var root = new SceneObject("Dumbbell");
        root.Transform.Position = new Vector3(0f, 3f, 0f);
        // The body is added before any collider exists; the boxes on the children join it later
        // and are found through their parent.
        var body = root.AddComponent<Rigidbody>();
        var ends = new List<BoxCollider>();
        foreach (var x in new[] { -1f, 1f })
        {
            var end = new SceneObject($"End{x}", root.Transform);
            end.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            ends.Add(end.AddComponent<BoxCollider>());
        }

        Assert.True(host.StepUntil(() => body.IsSleeping, 500));

        Assert.Equal(0.5f, root.Transform.Position.Y, 0.03f);
        Assert.All(ends, end => Assert.Same(body, end.AttachedRigidbody));
        // Both ends keep their distance of 2, so they move as one rigid shape, not as two bodies.
        Assert.Equal(2f, Vector3.Distance(ends[0].Transform.Position, ends[1].Transform.Position), 0.001f);
        Assert.Equal(2, body.AttachedColliders.Count);
    }

    [Fact]
    public void Body_shrinking_to_nothing_keeps_being_simulated_without_errors()
    {
        // Catches what the engine logs during the test; an error raised while a shape is
        // degenerate would appear as an entry.
        using var log = new Engine.Logging.CapturingLogSink();
        Ground();
        var box = DynamicBox("Box", new Vector3(0f, 0.5f, 0f));
        host.Step(5);
        // The scale runs from 1 down to exactly 0 in steps of 0.1, so the last pass leaves a shape
        // without volume, which then has to survive 20 more steps.
        for (var i = 10; i >= 0; i--)
        {
            box.Transform.LocalScale = new Vector3(i / 10f);
            host.Step();
        }
        host.Step(20);
        Assert.Empty(log.Entries);
        Assert.True(float.IsFinite(box.Transform.Position.Y));
        Assert.True(box.Transform.Position.Y > -0.05f, $"the tiny box stays on the ground: {box.Transform.Position}");
    }

    [Fact]
    public void Frozen_rotation_keeps_a_body_upright()
    {
        Ground();
        var box = DynamicBox("Box", new Vector3(0f, 2f, 0f));
        box.FreezeRotation = true;
        // Tilted by 0.3 radians, the box lands on an edge and would normally tip over; with
        // rotation frozen the tilt must come back unchanged, bit for bit.
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        host.Step(100);
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f), box.Transform.Rotation);
    }

    [Fact]
    public void Removing_the_rigid_body_leaves_its_collider_static()
    {
        var box = DynamicBox("Box", new Vector3(0f, 5f, 0f));
        var collider = box.GetComponent<BoxCollider>()!;
        Assert.Same(box, collider.AttachedRigidbody);
        // Removes only the Rigidbody component. The object and its collider stay, so the box must
        // stop falling and still be hit by raycasts.
        EngineObject.DestroyImmediate(box);
        host.Step(10);
        Assert.Null(collider.AttachedRigidbody);
        Assert.Equal(5f, collider.Transform.Position.Y);
        Assert.True(host.Runtime.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(collider, hit.Collider);
    }

    [Fact]
    public void Piece_instantiated_from_a_template_keeps_its_settings_and_falls_from_its_spawn_point()
    {
        Ground();
        // The settings are made on a template; the instance must carry copies of mass, drag and
        // radius, and start at the position passed to Instantiate.
        var template = SceneObject.CreateTemplate("Piece");
        template.AddComponent<SphereCollider>().Radius = 0.25f;
        var body = template.AddComponent<Rigidbody>();
        body.Mass = 3f;
        body.Drag = 0.5f;

        var piece = SceneObject.Instantiate(template, position: new Vector3(2f, 4f, 0f)).GetComponent<Rigidbody>()!;
        Assert.True(host.StepUntil(() => piece.IsSleeping, 500));

        Assert.Equal(3f, piece.Mass);
        Assert.Equal(0.5f, piece.Drag);
        // A ball of radius 0.25 rests with its centre at 0.25, which shows that the copied radius
        // is used by the simulation too.
        Assert.Equal(0.25f, piece.Transform.Position.Y, 0.02f);
        Assert.Equal(2f, piece.Transform.Position.X, 0.05f);
        Assert.Equal(0.25f, piece.GetComponent<SphereCollider>()!.Radius);
    }

    [Fact]
    public void Invalid_mass_is_refused()
    {
        var box = DynamicBox("Box", Vector3.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => box.Mass = 0f);
        // The refused value must not be stored: the mass is still the builder's default of 1.
        Assert.Equal(1f, box.Mass);
    }
}
