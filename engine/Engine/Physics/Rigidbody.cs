using System.Numerics;
using Engine.Loop;
using Engine.Scenes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Makes its object simulated: the colliders on it and below it move with one body. A dynamic body falls, collides
/// and is written back to the transform after every physics step; a kinematic body follows its transform (or
/// <see cref="MovePosition"/>) and pushes dynamic bodies without being pushed. Moving the transform of either kind
/// places the body there before the next step.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    [Authored] private float mass = 1f;
    [Authored] private float drag;
    [Authored] private float angularDrag = 0.05f;
    [Authored] private bool isKinematic;
    [Authored] private bool useGravity = true;
    [Authored] private RigidbodyConstraints constraints;

    internal RigidBody? body;
    internal PhysicsWorld? world;
    internal readonly List<Collider> colliders = [];
    internal int syncedVersion = int.MinValue;
    /// <summary>The step in which this body was last among the simulated ones.</summary>
    internal long steppedAt = -1;
    internal bool queuedMove;
    internal bool hasMoveTarget;
    internal Vector3 movePosition;
    internal bool hasRotationTarget;
    internal Quaternion moveRotation;

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The mass must be positive and finite.");
            mass = value;
            if (body != null) body.SetMassInertia(mass);
        }
    }

    /// <summary>Share of the velocity lost per second (0 = none).</summary>
    public float Drag
    {
        get => drag;
        set { drag = MathF.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>Share of the angular velocity lost per second.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = MathF.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>A kinematic body is moved by its transform or <see cref="MovePosition"/>, never by forces or contacts.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (body == null) return;
            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; }
            body.SetActivationState(true);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (body != null) body.AffectedByGravity = value;
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (body != null) body.AllowedMotion = AllowedMotion(value);
        }
    }

    /// <summary>Shorthand for freezing (or freeing) all three rotation axes.</summary>
    public bool FreezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => body is null ? Vector3.Zero : body.Velocity;
        set
        {
            if (body is null) return;
            body.Velocity = value;
            if (value != Vector3.Zero) body.SetActivationState(true);
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => body is null ? Vector3.Zero : body.AngularVelocity;
        set
        {
            if (body is null) return;
            body.AngularVelocity = value;
            if (value != Vector3.Zero) body.SetActivationState(true);
        }
    }

    /// <summary>The simulated position (the transform's after a step); setting it places the body and its transform there at once.</summary>
    public Vector3 Position
    {
        get => body is null ? Transform.Position : body.Position;
        set
        {
            if (body is null) { Transform.Position = value; return; }
            body.Position = value;
            world?.WriteBack(this);
        }
    }

    /// <summary>The simulated rotation; setting it turns the body and its transform at once.</summary>
    public Quaternion Rotation
    {
        get => body is null ? Transform.Rotation : body.Orientation;
        set
        {
            value = Quaternion.Normalize(value);
            if (body is null) { Transform.Rotation = value; return; }
            body.Orientation = value;
            world?.WriteBack(this);
        }
    }

    /// <summary>True while the body rests and is not simulated.</summary>
    public bool IsSleeping => body is null || !body.IsActive;

    /// <summary>The colliders moving with this body.</summary>
    public IReadOnlyList<Collider> AttachedColliders => colliders;

    /// <summary>Applies a force, acceleration, impulse or velocity change at the centre of the body.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (body is null || isKinematic || force == Vector3.Zero) return;
        world?.AttachPending();
        JVector f = force;
        switch (mode)
        {
            case ForceMode.Force:
                body.AddForce(f, true);
                break;
            case ForceMode.Acceleration:
                f *= mass;
                body.AddForce(f, true);
                break;
            case ForceMode.Impulse:
                body.ApplyImpulse(f, true);
                break;
            case ForceMode.VelocityChange:
                f *= mass;
                body.ApplyImpulse(f, true);
                break;
        }
    }

    /// <summary>Applies a force or impulse at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (body is null || isKinematic || force == Vector3.Zero) return;
        world?.AttachPending();
        JVector f = force;
        JVector p = position;
        if (mode is ForceMode.Acceleration or ForceMode.VelocityChange) f *= mass;
        if (mode is ForceMode.Force or ForceMode.Acceleration) body.AddForce(f, p, true);
        else body.ApplyImpulse(f, p, true);
    }

    /// <summary>Applies a torque, angular acceleration, angular impulse or angular velocity change (world axes).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (body is null || isKinematic || torque == Vector3.Zero) return;
        // a body made this frame gets its colliders (and so its inertia) first
        world?.AttachPending();
        JVector t = torque;
        switch (mode)
        {
            case ForceMode.Force:
                body.Torque += t;
                break;
            case ForceMode.Acceleration:
                body.AngularVelocity += t * FixedStep;
                break;
            case ForceMode.Impulse:
                ref var data = ref body.Data;
                body.AngularVelocity += JVector.Transform(t, data.InverseInertiaWorld);
                break;
            case ForceMode.VelocityChange:
                body.AngularVelocity += t;
                break;
        }
        body.SetActivationState(true);
    }

    /// <summary>Puts the body (and the bodies resting on it) to sleep until something wakes it.</summary>
    public void Sleep()
    {
        if (body is null || !body.IsActive) return;
        var island = body.Island;
        if (island != null) body.World.ForceSleepIsland(island);
    }

    /// <summary>Wakes the body at the next physics step.</summary>
    public void WakeUp() => body?.SetActivationState(true);

    /// <summary>Moves the body to <paramref name="position"/>: a kinematic body travels there during the next step, pushing what is in the way; a dynamic one is placed there.</summary>
    public void MovePosition(Vector3 position)
    {
        if (body is null) { Transform.Position = position; return; }
        if (!isKinematic)
        {
            body.Position = position;
            world?.WriteBack(this);
            return;
        }
        movePosition = position;
        hasMoveTarget = true;
        world?.QueueKinematicMove(this);
    }

    /// <summary>Turns the body to <paramref name="rotation"/>, during the next step for a kinematic body.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        rotation = Quaternion.Normalize(rotation);
        if (body is null) { Transform.Rotation = rotation; return; }
        if (!isKinematic)
        {
            body.Orientation = rotation;
            world?.WriteBack(this);
            return;
        }
        moveRotation = rotation;
        hasRotationTarget = true;
        world?.QueueKinematicMove(this);
    }

    protected override void OnEnable() => Runtime.CurrentOrNull?.Physics.Register(this);

    protected override void OnDisable() => world?.Unregister(this);

    /// <summary>Sets up a new simulated body with this component's settings.</summary>
    internal void Configure(RigidBody created)
    {
        body = created;
        created.Tag = this;
        created.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        created.AffectedByGravity = useGravity;
        created.SetMassInertia(mass);
        created.AllowedMotion = AllowedMotion(constraints);
        ApplyDamping();
    }

    private float FixedStep => Runtime.CurrentOrNull?.Time.FixedDeltaTime ?? 0.02f;

    private void ApplyDamping()
    {
        if (body is null) return;
        var step = FixedStep;
        // the simulation's own small damping keeps resting piles calm; drag adds to it
        body.Damping = (Math.Clamp(0.002f + drag * step, 0f, 1f), Math.Clamp(0.005f + angularDrag * step, 0f, 1f));
    }

    private static MotionAxes AllowedMotion(RigidbodyConstraints frozen)
    {
        var axes = MotionAxes.All;
        if ((frozen & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((frozen & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((frozen & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((frozen & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((frozen & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((frozen & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
