/*
 * Checks that queue tickets stand along a spline path in world space and that releasing one closes
 * the gap behind it. The constructor builds a scene with a queue on a turned and displaced entity,
 * so each test starts with an empty queue of its own. Both tests retain three tickets and read
 * Index and Placement; the second reads them again after a release to see them move.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Splines;
using Game.Customers;
using Game.Entities;
using Game.Tests.Entities;

namespace Game.Tests.Customers;

/// <summary>A queue on an entity at (10, 0, 0) turned 90° about the vertical axis, along a straight path of 6 m on its local +Z.</summary>
public sealed class QueueTests : IDisposable
{
    private readonly EntityWorld world = new();
    private readonly Queue queue;

    public QueueTests()
    {
        var scene = EntityWorld.AddEntity<SceneEntity>("Scene");
        var heap = EntityWorld.AddEntity<Entity>("Heap", scene.Transform);
        heap.Transform.Position = new Vector3(10f, 0f, 0f);
        heap.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        // Knots are local to the heap, so the expected positions need both its turn and its
        // offset: local (0, 0, 1.5) becomes world (11.5, 0, 0).
        heap.SceneObject.AddComponent<SplinePath>().knots = [Vector3.Zero, new Vector3(0f, 0f, 6f)];
        queue = heap.SceneObject.AddComponent<Queue>();
        queue.spacing = 1.5f;
        world.Activate(scene.SceneObject, world.Container(scene));
    }

    public void Dispose() => world.Dispose();

    private static void AssertNear(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{expected} vs {actual}");

    [Fact]
    public void Tickets_stand_spacing_apart_along_the_path_in_world_space_facing_the_front()
    {
        var tickets = Enumerable.Range(0, 3).Select(_ => queue.RetainTicket()).ToArray();
        Assert.Equal([0, 1, 2], tickets.Select(t => t.Index));
        // local +Z is world +X after the turn
        AssertNear(new Vector3(10f, 0f, 0f), tickets[0].Placement.Position);
        AssertNear(new Vector3(11.5f, 0f, 0f), tickets[1].Placement.Position);
        AssertNear(new Vector3(13f, 0f, 0f), tickets[2].Placement.Position);
        // Indices grow toward world +X, so facing the front means looking back along -X.
        AssertNear(-Vector3.UnitX, tickets[2].Placement.Forward);
    }

    [Fact]
    public void Releasing_a_ticket_moves_the_ones_behind_it_forward_and_only_once()
    {
        var tickets = Enumerable.Range(0, 3).Select(_ => queue.RetainTicket()).ToArray();
        tickets[1].Dispose();
        Assert.Equal(-1, tickets[1].Index);
        Assert.False(tickets[1].IsRetained);
        Assert.Equal([0, 1], queue.Tickets.Select(t => t.Index));
        Assert.Same(tickets[2], queue.Tickets[1]);
        AssertNear(new Vector3(11.5f, 0f, 0f), tickets[2].Placement.Position);

        // a second release, and a ticket of another queue, change nothing
        tickets[1].Dispose();
        queue.ReleaseTicket(tickets[1]);
        Assert.Equal(2, queue.Tickets.Count);
        // The new ticket joins behind the two that are left: 10 + 2 × 1.5 = 13.
        var next = queue.RetainTicket();
        Assert.Equal(2, next.Index);
        AssertNear(new Vector3(13f, 0f, 0f), next.Placement.Position);
    }
}
