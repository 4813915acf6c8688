/*
 * Turns one local size into world bounds and nearest points for queries, and into a Jitter box for
 * the simulation. Queries read the transform's current scale, while the shape methods use the
 * scale passed in. A changed size re-registers the collider if it is in a world.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, aligned with the object and scaled with it.</summary>
public sealed class BoxCollider : Collider
{
    [Authored] private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            if (size == value) return;
            size = Vector3.Max(Vector3.Zero, value);
            ShapeChanged();
        }
    }

    /// <summary>The edge lengths in world units.</summary>
    public Vector3 WorldSize => size * Vector3.Abs(Transform.LossyScale);

    public override Bounds Bounds => OrientedBounds(WorldCenter, Transform.Rotation, WorldSize * 0.5f);

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var rotation = Transform.Rotation;
        var c = WorldCenter;
        var half = WorldSize * 0.5f;
        // Only the rotation is undone, because the half extents already carry the world scale.
        var local = Vector3.Transform(point - c, Quaternion.Conjugate(rotation));
        var clamped = Vector3.Clamp(local, -half, half);
        // An inside point is returned as given, without rounding from rotating it there and back.
        if (clamped == local) return point;
        return c + Vector3.Transform(clamped, rotation);
    }

    internal override RigidBodyShape CreateBaseShape(Vector3 lossyScale) => new BoxShape(SizeFor(lossyScale));

    internal override void ResizeBaseShape(RigidBodyShape baseShape, Vector3 lossyScale) => ((BoxShape)baseShape).Size = SizeFor(lossyScale);

    private Vector3 SizeFor(Vector3 lossyScale)
    {
        // Mirrored (negative) scales count by magnitude; a zero edge becomes 1e-4 here but stays
        // zero in WorldSize.
        var s = size * Vector3.Abs(lossyScale);
        return new Vector3(Positive(s.X), Positive(s.Y), Positive(s.Z));
    }
}
