using System.Numerics;
using Engine.Scenes;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Keeps a <see cref="PhysicsWorld"/>'s simulation and the transforms in step. Watched transforms tell it when they
/// move; before a step only those are placed in the simulation. After a step only the bodies the simulation had
/// awake before or after it are written back. Every placement made either way is told to the
/// <see cref="TriggerTracker"/>, so that only the triggers around it look again.
/// </summary>
internal sealed class TransformSync
{
    private readonly PhysicsWorld physics;
    private readonly World world;
    private readonly TriggerTracker triggers;
    // transforms moved since they were last placed in the simulation (told by the transforms themselves)
    private readonly List<Transform> movedTransforms = [];
    private readonly Action<Transform> onTransformMoved;
    // bodies simulated in the current step, and kinematic bodies with a target to travel to
    private readonly List<Rigidbody> stepBodies = [];
    private readonly List<Rigidbody> kinematicMoves = [];
    private static readonly Predicate<Rigidbody> NotQueued = static rb => !rb.queuedMove;

    public TransformSync(PhysicsWorld physics, World world, TriggerTracker triggers)
    {
        this.physics = physics;
        this.world = world;
        this.triggers = triggers;
        onTransformMoved = OnTransformMoved;
    }

    /// <summary>Has this world told when the transform moves.</summary>
    public void Watch(Transform t)
    {
        t.moveListener = onTransformMoved;
        t.moveNoticed = false;
    }

    private void OnTransformMoved(Transform t)
    {
        if (physics.IsDisposed) { t.moveListener = null; return; }
        movedTransforms.Add(t);
    }

    /// <summary>Places the bodies and colliders on the transforms moved since the last call.</summary>
    public void PlaceMoved()
    {
        for (var i = 0; i < movedTransforms.Count; i++) Place(movedTransforms[i]);
        movedTransforms.Clear();
    }

    /// <summary>Places what this world simulates on a moved transform: its rigid body and its colliders.</summary>
    private void Place(Transform t)
    {
        t.moveNoticed = false;
        var obj = t.SceneObjectOrNull;
        var simulated = false;
        if (obj != null)
        {
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody rb)
                {
                    if (rb.world != physics || rb.body is null) continue;
                    simulated = true;
                    if (t.Version == rb.syncedVersion) continue;
                    var body = rb.body;
                    body.Position = t.Position;
                    body.Orientation = t.Rotation;
                    rb.syncedVersion = t.Version;
                    MarkMoved(rb);
                }
                else if (components[i] is Collider c)
                {
                    if (c.world != physics || c.host is null) continue;
                    simulated = true;
                    if (t.Version == c.syncedVersion) continue;
                    if (c.ownBody != null) PlaceOwnBody(c);
                    else if (c.attachedRigidbody != null) RefreshAttached(c, c.attachedRigidbody);
                    triggers.MarkMoved(c);
                }
            }
        }
        // nothing of this world lives here any longer
        if (!simulated) t.moveListener = null;
    }

    /// <summary>A static collider or trigger (with a body of its own) follows its moved transform.</summary>
    private void PlaceOwnBody(Collider c)
    {
        var t = c.Transform;
        c.syncedVersion = t.Version;
        var scale = t.LossyScale;
        if (scale != c.syncedScale)
        {
            c.syncedScale = scale;
            c.ResizeBaseShape(c.shape!.BaseShape, scale);
            PlaceShape(c, t.Position, t.Rotation);
        }
        var body = c.ownBody!;
        // a collider without a rigid body that is moved around pushes what it meets, like a kinematic body
        if (body.MotionType == MotionType.Static && !c.registeredAsTrigger && physics.StepCount > c.attachedAtStep) body.MotionType = MotionType.Kinematic;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
    }

    /// <summary>A collider under a rigid body moved relative to it or changed scale.</summary>
    private static void RefreshAttached(Collider c, Rigidbody rb)
    {
        var t = c.Transform;
        c.syncedVersion = t.Version;
        var scale = t.LossyScale;
        var resized = scale != c.syncedScale;
        if (resized)
        {
            c.syncedScale = scale;
            c.ResizeBaseShape(c.shape!.BaseShape, scale);
        }
        if (!ReferenceEquals(t, rb.Transform) || resized)
        {
            var rt = rb.Transform;
            PlaceShape(c, rt.Position, rt.Rotation);
            var body = rb.body!;
            if (resized) body.SetMassInertia(rb.Mass);
            // refreshes the shapes' bounds
            body.Position = body.Position;
        }
    }

    /// <summary>Places the collider's shape in the frame of a body at the given pose.</summary>
    public static void PlaceShape(Collider c, Vector3 bodyPosition, Quaternion bodyRotation)
    {
        var inverse = Quaternion.Conjugate(bodyRotation);
        var translation = Vector3.Transform(c.WorldCenter - bodyPosition, inverse);
        var rotation = Quaternion.Normalize(inverse * c.ShapeWorldRotation);
        var shape = c.shape!;
        shape.Translation = translation;
        shape.Transformation = JMatrix.CreateFromQuaternion(rotation);
    }

    // ---- kinematic targets ----

    /// <summary>A kinematic body was given a place or rotation to travel to in the next step.</summary>
    public void QueueKinematicMove(Rigidbody rb)
    {
        if (rb.queuedMove) return;
        rb.queuedMove = true;
        kinematicMoves.Add(rb);
    }

    /// <summary>The body leaves the world: it travels to no target.</summary>
    public void Forget(Rigidbody rb)
    {
        if (!rb.queuedMove) return;
        rb.queuedMove = false;
        kinematicMoves.Remove(rb);
    }

    /// <summary>Gives the kinematic bodies with a target the velocities that take them there in one step.</summary>
    private void PrepareKinematicMoves(float step)
    {
        for (var i = 0; i < kinematicMoves.Count; i++)
        {
            var rb = kinematicMoves[i];
            if (!rb.IsKinematic || !(rb.hasMoveTarget || rb.hasRotationTarget) || rb.body is null) continue;
            var body = rb.body;
            if (rb.hasMoveTarget)
            {
                body.Velocity = (rb.movePosition - (Vector3)body.Position) / step;
            }
            if (rb.hasRotationTarget)
            {
                var delta = Quaternion.Normalize(rb.moveRotation * Quaternion.Conjugate(body.Orientation));
                if (delta.W < 0f) delta = -delta;
                var sinHalf = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
                var angle = 2f * MathF.Atan2(sinHalf, delta.W);
                body.AngularVelocity = sinHalf > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / step) : Vector3.Zero;
            }
            body.SetActivationState(true);
        }
    }

    // ---- around a step ----

    /// <summary>Before the step <paramref name="stepNumber"/>: places the moved transforms, sets kinematic bodies off and remembers the awake bodies.</summary>
    public void BeforeStep(float step, long stepNumber)
    {
        PlaceMoved();
        PrepareKinematicMoves(step);
        stepBodies.Clear();
        AddAwakeBodies(stepNumber);
    }

    /// <summary>After the step <paramref name="stepNumber"/>: writes the bodies awake before or after it back to their transforms.</summary>
    public void AfterStep(long stepNumber)
    {
        AddAwakeBodies(stepNumber);
        WriteBackBodies();
    }

    /// <summary>Adds the rigid bodies the simulation has awake to the step's bodies (once each).</summary>
    private void AddAwakeBodies(long stepNumber)
    {
        var awake = world.RigidBodies.Active;
        for (var i = 0; i < awake.Length; i++)
        {
            if (awake[i].Tag is not Rigidbody rb || rb.steppedAt == stepNumber) continue;
            rb.steppedAt = stepNumber;
            stepBodies.Add(rb);
        }
    }

    /// <summary>Copies the bodies simulated in this step (awake before or after it) to their transforms.</summary>
    private void WriteBackBodies()
    {
        for (var i = 0; i < kinematicMoves.Count; i++)
        {
            var rb = kinematicMoves[i];
            var body = rb.body;
            if (body != null && rb.IsKinematic && (rb.hasMoveTarget || rb.hasRotationTarget))
            {
                if (rb.hasMoveTarget) body.Velocity = JVector.Zero;
                if (rb.hasRotationTarget) body.AngularVelocity = JVector.Zero;
                rb.hasMoveTarget = false;
                rb.hasRotationTarget = false;
                WriteBack(rb);
            }
            // a target given while dynamic waits for the body to become kinematic again
            rb.queuedMove = body != null && (rb.hasMoveTarget || rb.hasRotationTarget);
        }
        kinematicMoves.RemoveAll(NotQueued);
        for (var i = 0; i < stepBodies.Count; i++)
        {
            var rb = stepBodies[i];
            var body = rb.body;
            if (body is null || rb.world != physics) continue;
            if (rb.IsKinematic)
            {
                // a kinematic body given a velocity of its own travels with it
                if (rb.hasMoveTarget || rb.hasRotationTarget) continue;
                if (body.IsActive && (((Vector3)body.Velocity).LengthSquared() > 0f || ((Vector3)body.AngularVelocity).LengthSquared() > 0f)) WriteBack(rb);
                continue;
            }
            WriteBack(rb);
        }
        stepBodies.Clear();
    }

    /// <summary>Copies the body's placement to its transform.</summary>
    public void WriteBack(Rigidbody rb)
    {
        var body = rb.body!;
        var t = rb.Transform;
        t.SetPositionAndRotation(body.Position, body.Orientation);
        rb.syncedVersion = t.Version;
        var attached = rb.colliders;
        for (var j = 0; j < attached.Count; j++) attached[j].syncedVersion = attached[j].Transform.Version;
        MarkMoved(rb);
    }

    /// <summary>The colliders of the body moved: the triggers around them look again.</summary>
    private void MarkMoved(Rigidbody rb)
    {
        var attached = rb.colliders;
        for (var j = 0; j < attached.Count; j++) triggers.MarkMoved(attached[j]);
    }
}
