/*
 * Checks raycasts and sphere overlaps against scenes with known distances. The queries go through
 * World, the physics world of the host that each test instance owns. Several tests query without
 * stepping first, so they also require that a query takes in objects just created or moved.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Scenes;
using static Engine.Tests.Physics.PhysicsFixtures;

namespace Engine.Tests.Physics;

public sealed class PhysicsQueryTests : IDisposable
{
    private readonly TestHost host = new(0.02f);

    public void Dispose() => host.Dispose();

    private PhysicsWorld World => host.Runtime.Physics;

    [Fact]
    public void Raycast_reports_the_first_collider_with_point_normal_and_distance()
    {
        var near = StaticBox("Near", new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 1f));
        StaticBox("Far", new Vector3(0f, 0f, 9f), new Vector3(2f, 2f, 1f));

        // The direction has length 2 on purpose: the distance must still come out in world units,
        // 4.5 to the near face (5 - 0.5), not 2.25.
        Assert.True(World.Raycast(Vector3.Zero, new Vector3(0f, 0f, 2f), out var hit));

        Assert.Same(near, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 0.001f);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 4.5f), hit.Point) < 0.001f);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, hit.Normal) < 0.001f, $"normal {hit.Normal}");
        // A collider without a Rigidbody reports null here, so callers must check before using it.
        Assert.Null(hit.Rigidbody);
    }

    /// <summary>
    /// Along the ray the surfaces come at 2.5 (Zone), 4.5 (Near) and 8.5 (Far). A limit of 4 stops
    /// short of Near, the mask ~(1 &lt;&lt; 2) drops Near's layer 2, and Zone counts only when
    /// triggers are included.
    /// </summary>
    [Theory]
    [InlineData(4f, PhysicsWorld.AllLayers, false, null)]
    [InlineData(100f, PhysicsWorld.AllLayers, false, "Near")]
    [InlineData(100f, ~(1 << 2), false, "Far")]
    [InlineData(100f, PhysicsWorld.AllLayers, true, "Zone")]
    public void Raycast_respects_distance_layers_and_triggers(float maxDistance, int mask, bool triggers, string? expected)
    {
        StaticBox("Near", new Vector3(0f, 0f, 5f), Vector3.One).SceneObject.Layer = 2;
        StaticBox("Far", new Vector3(0f, 0f, 9f), Vector3.One);
        TriggerSphere("Zone", new Vector3(0f, 0f, 3f), 0.5f);

        var found = World.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit, maxDistance, mask, triggers);

        // A miss is mapped to null, so hit is read only after a successful cast.
        Assert.Equal(expected, found ? hit.Collider.Name : null);
    }

    [Fact]
    public void Raycast_starting_inside_a_collider_ignores_it()
    {
        // The ray starts at the centre of this box; neither its entry nor its exit face at z = 1
        // may be reported.
        StaticBox("Inside", Vector3.Zero, new Vector3(2f));
        StaticBox("Far", new Vector3(0f, 0f, 5f), Vector3.One);
        Assert.True(World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Far", hit.Collider.Name);
        Assert.Equal(4.5f, hit.Distance, 0.001f);
    }

    [Fact]
    public void Raycast_sees_an_object_moved_in_the_same_frame()
    {
        var box = StaticBox("Box", new Vector3(0f, 0f, 5f), Vector3.One);
        host.Step();
        // No step follows the move, so the cast has to pick up the new transform itself: 20 - 0.5
        // = 19.5.
        box.Transform.Position = new Vector3(0f, 0f, 20f);
        Assert.True(World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(19.5f, hit.Distance, 0.001f);
    }

    [Fact]
    public void Raycast_hits_a_falling_body_where_it_is_now()
    {
        Ground();
        var box = DynamicBox("Box", new Vector3(0f, 5f, 0f));
        host.Step(20);
        Assert.True(World.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(box, hit.Rigidbody);
        // The top face is half an edge above the centre. Comparing with the current transform
        // shows that the query and the transform agree during the fall.
        Assert.Equal(box.Transform.Position.Y + 0.5f, hit.Point.Y, 0.01f);
    }

    [Fact]
    public void Overlap_sphere_fills_the_callers_list_with_touching_colliders()
    {
        StaticBox("A", new Vector3(1f, 0f, 0f), Vector3.One);
        StaticBox("B", new Vector3(0f, 0f, 2.2f), Vector3.One);
        // The corner nearest to the origin is at (1.3, 1.3) in x and z, about 1.84 away and so
        // just outside 1.8. B passes, as its face is at 1.7.
        StaticBox("Corner", new Vector3(1.8f, 0f, 1.8f), Vector3.One);
        TriggerSphere("Zone", Vector3.Zero, 0.5f);
        // The list starts with a far collider, which must be gone afterwards: the query replaces
        // the contents instead of appending.
        var results = new List<Collider> { StaticBox("Stale", new Vector3(50f, 0f, 0f), Vector3.One) };

        var count = World.OverlapSphere(Vector3.Zero, 1.8f, results);

        // the corner box's bounds touch the ball, its shape does not
        Assert.Equal(["A", "B"], results.ConvertAll(c => c.Name));
        Assert.Equal(2, count);
        // The third result is the trigger Zone, left out of the first call by default.
        Assert.Equal(3, World.OverlapSphere(Vector3.Zero, 1.8f, results, includeTriggers: true));
    }
}
