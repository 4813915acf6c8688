using System.Numerics;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Scenes;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// Base of the collision shapes. A collider under an enabled <see cref="Rigidbody"/> (on its object or a
/// descendant) moves with that body; a collider without one is static. A trigger collides with nothing and
/// reports the colliders entering and leaving it to the behaviours of both objects, once per physics step.
/// </summary>
public abstract class Collider : Behaviour
{
    [Authored] private bool isTrigger;
    [Authored] private Vector3 center;

    /// <summary>Orders colliders by instance id: the order of trigger contacts and overlap results.</summary>
    internal static readonly Comparison<Collider> ById = static (a, b) => a.InstanceId.CompareTo(b.InstanceId);

    // ---- state kept by the physics world ----
    internal ColliderShape? shape;
    /// <summary>The simulated body the shape is attached to: the rigid body's, or the collider's own static one.</summary>
    internal RigidBody? host;
    /// <summary>The collider's own static body (static colliders and triggers).</summary>
    internal RigidBody? ownBody;
    /// <summary>The enabled rigid body this collider belongs to, found when it was registered.</summary>
    internal Rigidbody? attachedRigidbody;
    internal PhysicsWorld? world;
    internal bool pendingAttach;
    internal bool registeredAsTrigger;
    internal int syncedVersion = int.MinValue;
    internal long attachedAtStep;
    internal Vector3 syncedScale;
    /// <summary>For triggers: the colliders inside after the last pass, ordered by instance id.</summary>
    internal List<Collider>? inside;
    /// <summary>The trigger pass before which this collider was last placed anew.</summary>
    internal long movedInPass;
    /// <summary>Scratch mark of the trigger pass comparing the colliders inside a trigger.</summary>
    internal long insideMark;

    /// <summary>A trigger reports overlaps instead of colliding.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            world?.Reregister(this, triggerChanged: true);
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (center == value) return;
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => world != null && !pendingAttach ? attachedRigidbody : FindRigidbody();

    /// <summary>The world-space axis-aligned box around the shape.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The point of the shape nearest to <paramref name="point"/> (world space); the point itself when inside.</summary>
    public abstract Vector3 ClosestPoint(Vector3 point);

    /// <summary>World position of the shape's centre.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(center);

    /// <summary>World rotation of the shape's own frame.</summary>
    internal Quaternion ShapeWorldRotation => Transform.Rotation * ShapeLocalRotation;

    /// <summary>Rotation of the shape's frame relative to the object (a capsule's direction).</summary>
    internal virtual Quaternion ShapeLocalRotation => Quaternion.Identity;

    /// <summary>Makes the physics shape in its own frame, sized for the given world scale.</summary>
    internal abstract RigidBodyShape CreateBaseShape(Vector3 lossyScale);

    /// <summary>Resizes the physics shape made by <see cref="CreateBaseShape"/> for the given world scale.</summary>
    internal abstract void ResizeBaseShape(RigidBodyShape baseShape, Vector3 lossyScale);

    /// <summary>Call when a size or the centre changed.</summary>
    private protected void ShapeChanged() => world?.Reregister(this, triggerChanged: false);

    internal Rigidbody? FindRigidbody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody { IsActiveAndEnabled: true } body) return body;
            }
        }
        return null;
    }

    protected override void OnEnable() => Runtime.CurrentOrNull?.Physics.Register(this);

    protected override void OnDisable() => world?.Unregister(this);

    private protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>Physics shapes need a positive size.</summary>
    private protected static float Positive(float value) => MathF.Max(value, 1e-4f);

    /// <summary>The world box of a shape with half extents <paramref name="half"/> in its own frame.</summary>
    private protected static Bounds OrientedBounds(Vector3 worldCenter, Quaternion rotation, Vector3 half)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var extents = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return new Bounds(worldCenter, extents);
    }
}
