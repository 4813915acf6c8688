/*
 * Checks that collider geometry agrees between three views of one shape: ClosestPoint, Bounds and
 * overlap queries on the physics world. Make builds a scaled, turned and shifted shape, and the
 * theories compare it with world-space numbers worked out by hand. xUnit constructs the class anew
 * for each case, so the host field gives each one a fresh runtime, which Dispose closes. Scene
 * objects are created without naming the host, yet its world finds them, so the host has to exist
 * first.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Physics;

public sealed class ColliderTests : IDisposable
{
    private readonly TestHost host = new(0.02f);

    public void Dispose() => host.Dispose();

    /// <summary>Shapes on an object at (10, 0, 0), scaled by 2 and turned 90° about y.</summary>
    private static Collider Make(string kind)
    {
        var obj = new SceneObject(kind);
        obj.Transform.Position = new Vector3(10f, 0f, 0f);
        obj.Transform.LocalScale = new Vector3(2f);
        // A quarter turn about y carries local z onto world x, so the box's z size 3, doubled to
        // 6, spans x from 7 to 13, while its x size 1 becomes a depth of 2 along z.
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        switch (kind)
        {
            case "sphere":
                var sphere = obj.AddComponent<SphereCollider>();
                sphere.Radius = 1f;
                return sphere;
            case "box":
                var box = obj.AddComponent<BoxCollider>();
                box.Size = new Vector3(1f, 2f, 3f);
                return box;
            default:
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.5f;
                // Height includes the round caps: 3 × 2 = 6 overall with radius 1 leaves a core
                // segment from x = 8 to 12. The point (11, 4, 0) lies beside that segment, so its
                // answer is (11, 1, 0).
                capsule.Height = 3f;
                capsule.Direction = CapsuleDirection.Z;
                return capsule;
        }
    }

    // world sizes: sphere radius 2; box 2 × 4 × 6 turned so its 6 runs along x; capsule radius 1, height 6 along world x
    [Theory]
    [InlineData("sphere", 10f, 0f, 0f, 10f, 0f, 0f)]
    [InlineData("sphere", 10.5f, 1f, 0f, 10.5f, 1f, 0f)]
    [InlineData("sphere", 10f, 5f, 0f, 10f, 2f, 0f)]
    [InlineData("box", 12f, 1f, 0.5f, 12f, 1f, 0.5f)]
    [InlineData("box", 20f, 0f, 0f, 13f, 0f, 0f)]
    [InlineData("box", 10f, 5f, 5f, 10f, 2f, 1f)]
    [InlineData("capsule", 12f, 0.5f, 0f, 12f, 0.5f, 0f)]
    [InlineData("capsule", 20f, 0f, 0f, 13f, 0f, 0f)]
    [InlineData("capsule", 11f, 4f, 0f, 11f, 1f, 0f)]
    public void Closest_point_is_on_the_surface_or_the_point_itself_when_inside(string kind, float px, float py, float pz, float ex, float ey, float ez)
    {
        var collider = Make(kind);
        var closest = collider.ClosestPoint(new Vector3(px, py, pz));
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), closest) < 1e-4f, $"{kind}: {closest}");
        // The static entry point must agree exactly with the instance method, so no tolerance is
        // given.
        Assert.Equal(closest, Engine.Physics.Physics.ClosestPoint(new Vector3(px, py, pz), collider));
    }

    [Theory]
    [InlineData("sphere", 2f, 2f, 2f)]
    [InlineData("box", 3f, 2f, 1f)]
    [InlineData("capsule", 3f, 1f, 1f)]
    public void Bounds_cover_the_scaled_and_turned_shape(string kind, float ex, float ey, float ez)
    {
        var bounds = Make(kind).Bounds;
        Assert.True(Vector3.Distance(new Vector3(10f, 0f, 0f), bounds.Center) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), bounds.Extents) < 1e-4f, $"{kind}: {bounds.Extents}");
    }

    [Theory]
    [InlineData("sphere", 12.1f, 11.9f)]
    [InlineData("box", 13.1f, 12.9f)]
    [InlineData("capsule", 13.1f, 12.9f)]
    public void Simulated_shape_matches_the_collider(string kind, float outside, float inside)
    {
        Make(kind);
        var results = new List<Collider>();
        // The probe's radius of 0.01 is smaller than the 0.1 offset from the surface, so a
        // simulated shape that is wrong by more than about 0.1 along x fails one of the two
        // asserts. No step runs first, so the query itself has to see the new object.
        Assert.Equal(0, host.Runtime.Physics.OverlapSphere(new Vector3(outside, 0f, 0f), 0.01f, results));
        Assert.Equal(1, host.Runtime.Physics.OverlapSphere(new Vector3(inside, 0f, 0f), 0.01f, results));
    }

    [Fact]
    public void Centre_moves_the_shape_in_the_object_space()
    {
        var obj = new SceneObject("Offset");
        obj.Transform.Position = new Vector3(0f, 1f, 0f);
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Center = new Vector3(0f, 0f, 2f);
        Assert.Equal(new Vector3(0f, 1f, 2f), sphere.WorldCenter);
        // The sphere's centre is at z = 2 and its unset radius is expected to be 0.5, so a ray
        // from z = 10 meets it at z = 2.5, after 7.5 units.
        Assert.True(host.Runtime.Physics.Raycast(new Vector3(0f, 1f, 10f), -Vector3.UnitZ, out var hit));
        Assert.Equal(7.5f, hit.Distance, 0.01f);
    }
}
