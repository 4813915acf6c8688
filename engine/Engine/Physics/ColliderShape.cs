using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A collider's shape in the simulation: its base shape placed in the frame of the body it is attached to.</summary>
internal sealed class ColliderShape(Collider collider, RigidBodyShape baseShape) : TransformedShape(baseShape, JVector.Zero)
{
    public Collider Collider { get; } = collider;
    public RigidBodyShape BaseShape { get; } = baseShape;

    /// <summary>Whether the collider was a trigger when the shape joined the simulation.</summary>
    public bool IsTrigger { get; set; }

    public int Layer => Collider.SceneObjectOrNull?.Layer ?? 0;
}
