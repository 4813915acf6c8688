/*
 * Covers trigger contacts in a scene where the bodies are asleep. The constructor lays out ground
 * and six boxes and steps until all sleep, so each test starts from rest. Zone then adds a
 * recording trigger whose callbacks go to the shared log, and the tests move, remove or drop
 * something and compare the log in order. AllAsleep guards the premise that the bodies themselves
 * were not simulated in the meantime.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Physics;
using Engine.Scenes;
using static Engine.Tests.Physics.PhysicsFixtures;

namespace Engine.Tests.Physics;

/// <summary>
/// Triggers among bodies that sleep: nothing is simulated, so only what was moved, added or taken away may change a
/// trigger's contacts, and every such change is still reported.
/// </summary>
public sealed class RestingTriggerTests : IDisposable
{
    private readonly TestHost host = new(0.02f);
    private readonly List<string> log = [];
    /// <summary>
    /// Bodies that AllAsleep watches; a test that adds a body to the resting scene can append it
    /// here.
    /// </summary>
    private readonly List<Rigidbody> heap = [];

    public RestingTriggerTests()
    {
        Ground();
        // a row of four boxes inside the zone around x = 0 and two outside it at x = 6
        for (var i = 0; i < 6; i++)
        {
            // Gives x = -1.2, -0.4, 0.4, 1.2 and then 6, 6.8. With an edge of 0.5 the neighbours
            // are 0.3 apart and do not touch.
            var x = i < 4 ? -1.2f + i * 0.8f : 6f + (i - 4) * 0.8f;
            heap.Add(DynamicBox($"Box{i}", new Vector3(x, 0.25f, 0f), 0.5f));
        }
        Assert.True(host.StepUntil(() => heap.TrueForAll(b => b.IsSleeping), 1000), "the boxes did not come to rest");
    }

    public void Dispose() => host.Dispose();

    private BoxCollider Zone(Vector3 position)
    {
        // Centred at x = 0 and y = 0.6, it covers x from -1.7 to 1.7 and y from 0.1 to 1.1. That
        // holds boxes 0 to 3 and stays clear of the ground, which would otherwise appear in the
        // log.
        var zone = StaticBox("Zone", position, new Vector3(3.4f, 1f, 2f));
        zone.IsTrigger = true;
        zone.SceneObject.AddComponent<TriggerRecorder>().Log = log;
        return zone;
    }

    /// <summary>
    /// Destroyed bodies are skipped first, so IsSleeping is not read on the one a test has removed.
    /// </summary>
    private bool AllAsleep() => heap.TrueForAll(b => b.IsDestroyed || b.IsSleeping);

    [Theory]
    [InlineData("body's transform")]
    [InlineData("parent of the body")]
    [InlineData("body position")]
    [InlineData("static collider")]
    public void Object_placed_into_and_out_of_a_trigger_among_resting_bodies_enters_and_leaves(string moved)
    {
        Zone(new Vector3(0f, 0.6f, 0f));
        host.Step(2);
        Assert.Equal(["Zone+Box0", "Zone+Box1", "Zone+Box2", "Zone+Box3"], log);
        // The four enters of the resting row are dropped, so the rest of the log concerns the
        // moved object alone.
        log.Clear();

        Transform target;
        Action<Vector3> place;
        switch (moved)
        {
            case "body's transform":
                target = heap[5].Transform;
                place = p => target.Position = p;
                break;
            case "parent of the body":
                var cart = new SceneObject("Cart");
                cart.Transform.Position = new Vector3(20f, 0f, 0f);
                var riderObject = new SceneObject("Rider", cart.Transform);
                riderObject.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
                riderObject.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
                var rider = riderObject.AddComponent<Rigidbody>();
                rider.UseGravity = false;
                heap.Add(rider);
                host.Step();
                // The rider floats at y = 3 without gravity; it is put to sleep by hand so that
                // only the move of its parent can bring it into the zone.
                rider.Sleep();
                target = cart.Transform;
                // The rider sits 3 above the cart, so it ends 0.4 above p: for p.y = 0.8 its
                // centre is at 1.2 and its bottom at 0.95, still below the zone's top at 1.1.
                place = p => target.Position = p - new Vector3(0f, 3f, 0f) + new Vector3(0f, 0.4f, 0f);
                break;
            case "body position":
                target = heap[5].Transform;
                place = p => heap[5].Position = p;
                break;
            default:
                target = StaticBox("Post", new Vector3(20f, 0.5f, 0f), new Vector3(0.3f)).Transform;
                place = p => target.Position = p;
                break;
        }
        var name = moved switch { "parent of the body" => "Rider", "static collider" => "Post", _ => "Box5" };
        host.Step(2);
        Assert.True(AllAsleep());
        Assert.Empty(log);

        place(new Vector3(0f, 0.8f, 0.6f));
        host.Step();
        // Placing it again at the same spot undoes any fall during the step between, and must not
        // cause a second enter.
        place(new Vector3(0f, 0.8f, 0.6f));
        host.Step(2);
        Assert.Equal([$"Zone+{name}"], log);

        // At x = 12 it is well outside the zone but still over the ground, which reaches to x =
        // 20.
        place(new Vector3(12f, 0.8f, 0f));
        host.Step(2);
        Assert.Equal([$"Zone+{name}", $"Zone-{name}"], log);
    }

    [Fact]
    public void Trigger_moved_onto_resting_bodies_sees_them_and_leaving_them_reports_exits()
    {
        var zone = Zone(new Vector3(0f, 0.6f, 8f));
        host.Step(2);
        Assert.Empty(log);

        // Now the zone covers x from 4.7 to 8.1, which takes in boxes 4 and 5 only.
        zone.Transform.Position = new Vector3(6.4f, 0.6f, 0f);
        host.Step();
        Assert.True(AllAsleep());
        Assert.Equal(["Zone+Box4", "Zone+Box5"], log);
        // Further steps without a change must add nothing: contacts are reported when they begin
        // or end, not while they last.
        host.Step(5);
        Assert.Equal(["Zone+Box4", "Zone+Box5"], log);

        zone.Transform.Position = new Vector3(0f, 0.6f, 0f);
        host.Step();
        // Within one step the new enters come before the exits of the old contacts, and the
        // comparison depends on that order.
        Assert.Equal(["Zone+Box4", "Zone+Box5", "Zone+Box0", "Zone+Box1", "Zone+Box2", "Zone+Box3", "Zone-Box4", "Zone-Box5"], log);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("disable collider")]
    [InlineData("ignore the layer")]
    public void Resting_body_taken_away_from_a_trigger_leaves_it(string how)
    {
        Zone(new Vector3(0f, 0.6f, 0f));
        // Only this box gets layer 4; the zone stays on the default layer 0, so ignoring the pair
        // (0, 4) ends just this contact.
        heap[2].SceneObject.Layer = 4;
        host.Step(5);
        Assert.True(AllAsleep());
        log.Clear();

        switch (how)
        {
            case "destroy": EngineObject.Destroy(heap[2].SceneObject); break;
            case "disable collider": heap[2].GetComponent<BoxCollider>()!.Enabled = false; break;
            case "ignore the layer": host.Runtime.Physics.IgnoreLayerCollision(0, 4); break;
        }
        host.Step(3);

        Assert.Equal(["Zone-Box2"], log);
    }

    [Fact]
    public void Body_that_falls_asleep_inside_stays_inside()
    {
        Zone(new Vector3(0f, 0.6f, 0f));
        // At z = 0.6 it falls past the row, whose boxes end at z = 0.25, and lands on the ground
        // with its top at 0.4, inside the zone.
        var dropped = DynamicBox("Dropped", new Vector3(0.4f, 2f, 0.6f), 0.4f);
        Assert.True(host.StepUntil(() => dropped.IsSleeping, 1000));
        // Stepping on after it sleeps shows that sleep is not mistaken for leaving: no exit may
        // follow.
        host.Step(20);
        Assert.Equal(["Zone+Box0", "Zone+Box1", "Zone+Box2", "Zone+Box3", "Zone+Dropped"], log);
    }
}
