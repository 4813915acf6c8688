/*
 * Describes a ball by one local radius and scales it by the object's largest axis, both for
 * geometric answers and for the simulation's sphere shape.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A ball around <see cref="Collider.Center"/>; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [Authored] private float radius = 0.5f;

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

    /// <summary>The radius in world units.</summary>
    public float WorldRadius => radius * MaxAbs(Transform.LossyScale);

    public override Bounds Bounds => new(WorldCenter, new Vector3(WorldRadius));

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var c = WorldCenter;
        var r = WorldRadius;
        var d = point - c;
        var distanceSquared = d.LengthSquared();
        // Also catches a point at the centre, so the division below never meets 0. With radius 2,
        // a point 5 away is pulled in by 2/5.
        if (distanceSquared <= r * r) return point;
        return c + d * (r / MathF.Sqrt(distanceSquared));
    }

    internal override RigidBodyShape CreateBaseShape(Vector3 lossyScale) => new SphereShape(Positive(radius * MaxAbs(lossyScale)));

    /// <summary>
    /// Changes the existing shape in place, so it must be one CreateBaseShape made.
    /// </summary>
    internal override void ResizeBaseShape(RigidBodyShape baseShape, Vector3 lossyScale) =>
        ((SphereShape)baseShape).Radius = Positive(radius * MaxAbs(lossyScale));
}
