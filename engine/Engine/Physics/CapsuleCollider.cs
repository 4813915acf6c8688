/*
 * Derives a capsule's world radius and height from its local settings and the object's scale, for
 * both queries and the simulated shape. Dimensions holds the scaling rules; GetSegment builds on
 * it to give the inner segment that Bounds and ClosestPoint work from. The shape is always built
 * along y, and ShapeLocalRotation turns it to the chosen direction.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A cylinder with half-ball ends around <see cref="Collider.Center"/>: <see cref="Height"/> is the full length
/// along <see cref="Direction"/>, caps included (never less than the diameter).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>
    /// A turn of -90 degrees about z takes +y to +x; the next one, +90 degrees about x, takes +y to
    /// +z.
    /// </summary>
    private static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    private static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    [Authored] private float radius = 0.5f;
    [Authored] private float height = 2f;
    [Authored] private CapsuleDirection direction = CapsuleDirection.Y;

    public float Radius
    {
        get => radius;
        set
        {
            if (radius == value) return;
            radius = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            if (height == value) return;
            // A height below the diameter is stored as given; Dimensions raises it on use, so
            // radius and height can be set in either order.
            height = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => direction;
        set
        {
            if (direction == value) return;
            direction = value;
            ShapeChanged();
        }
    }

    internal override Quaternion ShapeLocalRotation => direction switch
    {
        CapsuleDirection.X => AlongX,
        CapsuleDirection.Z => AlongZ,
        _ => Quaternion.Identity,
    };

    /// <summary>Radius and full height in world units.</summary>
    public (float Radius, float Height) WorldDimensions => Dimensions(Transform.LossyScale);

    public override Bounds Bounds
    {
        get
        {
            GetSegment(out var a, out var b, out var r);
            return Bounds.FromMinMax(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
        }
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        GetSegment(out var a, out var b, out var r);
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        // When the height equals the diameter the segment is a single point, and t = 0 avoids
        // dividing by zero.
        var t = lengthSquared > 0f ? Math.Clamp(Vector3.Dot(point - a, ab) / lengthSquared, 0f, 1f) : 0f;
        var onSegment = a + ab * t;
        var d = point - onSegment;
        var distanceSquared = d.LengthSquared();
        if (distanceSquared <= r * r) return point;
        // The distance is above r here, so it is not zero and the division holds.
        return onSegment + d * (r / MathF.Sqrt(distanceSquared));
    }

    /// <summary>The world end points of the capsule's inner segment and its world radius.</summary>
    public void GetSegment(out Vector3 a, out Vector3 b, out float worldRadius)
    {
        var (r, h) = Dimensions(Transform.LossyScale);
        // Dimensions keeps h at 2r or more, so this half length is not negative. Radius 0.5 and
        // height 2 at scale 1 give 0.5 each way.
        var axis = Vector3.Transform(Vector3.UnitY, ShapeWorldRotation) * (h * 0.5f - r);
        var c = WorldCenter;
        a = c - axis;
        b = c + axis;
        worldRadius = r;
    }

    private (float Radius, float Height) Dimensions(Vector3 lossyScale)
    {
        var s = Vector3.Abs(lossyScale);
        var (along, across) = direction switch
        {
            CapsuleDirection.X => (s.X, MathF.Max(s.Y, s.Z)),
            CapsuleDirection.Z => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
        // The larger cross scale keeps the section round. With the default sizes and scale (2, 1,
        // 3), r = 0.5 * 3 = 1.5 and the height rises from 2 to 3, leaving a ball.
        var r = radius * across;
        return (r, MathF.Max(height * along, 2f * r));
    }

    internal override RigidBodyShape CreateBaseShape(Vector3 lossyScale)
    {
        var (r, h) = Dimensions(lossyScale);
        // Jitter's length leaves out the caps, hence h - 2r; for a ball that is 0, which Positive
        // lifts to 1e-4.
        return new CapsuleShape(Positive(r), Positive(h - 2f * r));
    }

    internal override void ResizeBaseShape(RigidBodyShape baseShape, Vector3 lossyScale)
    {
        var (r, h) = Dimensions(lossyScale);
        var capsule = (CapsuleShape)baseShape;
        capsule.Radius = Positive(r);
        capsule.Length = Positive(h - 2f * r);
    }
}
