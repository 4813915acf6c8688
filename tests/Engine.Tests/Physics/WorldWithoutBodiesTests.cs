/*
 * Checks that static colliders keep working in a physics world that has no rigid body yet, or has
 * just lost its last one. Each case moves a collider while nothing dynamic exists, steps the host
 * so the move can take effect, then drops a box and compares where it comes to rest. The host runs
 * frames of 0.02 s, so 50 steps are one second.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Physics;
using Engine.Scenes;
using static Engine.Tests.Physics.PhysicsFixtures;

namespace Engine.Tests.Physics;

/// <summary>A world of colliders only (no rigid bodies) keeps its colliders where they are for later bodies and queries.</summary>
public sealed class WorldWithoutBodiesTests : IDisposable
{
    private readonly TestHost host = new(0.02f);

    public void Dispose() => host.Dispose();

    private PhysicsWorld World => host.Runtime.Physics;

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 2f, true)]
    [InlineData(30f, 0f, false)]
    public void Floor_moved_while_no_body_exists_is_met_where_it_is_by_a_body_dropped_later(float moveX, float moveY, bool under)
    {
        // The centre lies half the height below zero, which puts the top face at y = 0, and at
        // moveY after the move below.
        var floor = StaticBox("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(6f, 1f, 6f));
        host.Step(50);
        floor.Transform.Position = new Vector3(moveX, moveY - 0.5f, 0f);
        host.Step(50);

        Assert.Equal(under, World.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        if (under) Assert.Equal(moveY, hit.Point.Y, 0.001f);
        var box = DynamicBox("Box", new Vector3(0f, moveY + 3f, 0f));
        // Two ways out: asleep on the floor, or 5 units below it when the floor is no longer
        // underneath.
        Assert.True(host.StepUntil(() => box.IsSleeping || box.Transform.Position.Y < moveY - 5f, 1000));
        if (under) Assert.Equal(moveY + 0.5f, box.Transform.Position.Y, 0.03f);
        else Assert.True(box.Transform.Position.Y < moveY - 5f, $"the box fell past the floor's old place: y {box.Transform.Position.Y}");
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("remove the rigid body")]
    public void World_that_lost_its_last_body_lets_the_next_one_land(string how)
    {
        var ground = Ground();
        var first = DynamicBox("First", new Vector3(0f, 2f, 0f));
        Assert.True(host.StepUntil(() => first.IsSleeping, 1000));
        if (how == "destroy") EngineObject.Destroy(first.SceneObject);
        else EngineObject.Destroy(first);
        host.Step(50);
        // The rest of the test depends on this count, since the ground must be moved while the
        // world has no bodies.
        Assert.Equal(0, World.BodyCount);
        ground.Transform.Position = new Vector3(0f, 0.5f, 0f);
        host.Step(20);

        var second = DynamicBox("Second", new Vector3(3f, 4f, 0f));
        Assert.True(host.StepUntil(() => second.IsSleeping, 1000));
        // Ground at 0.5 has its top at 1, and half the box's height adds 0.5.
        Assert.Equal(1.5f, second.Transform.Position.Y, 0.03f);
        Assert.Equal(3f, second.Transform.Position.X, 0.03f);
    }
}
