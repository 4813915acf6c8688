using System.Numerics;
using Engine.Logging;
using Engine.Loop;
using Engine.Scenes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The simulated world of one runtime. Every physics step it places the bodies and colliders whose transforms were
/// moved (the transforms tell it), advances the simulation (unless in <see cref="SimulationMode.Manual"/>), writes
/// the bodies the simulation had awake back to their transforms and then has the <see cref="TriggerTracker"/> report
/// the trigger contacts that began or ended. Resting bodies cost nothing of ours.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>A layer mask that selects every layer.</summary>
    public const int AllLayers = -1;

    private static readonly Comparison<Collider> ById = static (a, b) => a.InstanceId.CompareTo(b.InstanceId);

    private readonly Runtime runtime;
    private readonly World world;
    private readonly TriggerTracker triggers;
    private readonly uint[] collisionMasks = new uint[32];
    private readonly List<Rigidbody> rigidbodies = [];
    private readonly List<Collider> pending = [];
    private readonly List<Collider> scratchColliders = [];
    private readonly List<IDynamicTreeProxy> candidates = [];
    // transforms moved since they were last placed in the simulation (told by the transforms themselves)
    private readonly List<Transform> movedTransforms = [];
    private readonly Action<Transform> onTransformMoved;
    // bodies simulated in the current step, and kinematic bodies with a target to travel to
    private readonly List<Rigidbody> stepBodies = [];
    private readonly List<Rigidbody> kinematicMoves = [];
    private readonly Action simulationHook;
    private readonly Action triggersHook;
    private readonly DynamicTree.RayCastFilterPre rayFilter;
    private readonly DynamicTree.RayCastFilterPost rayHitFilter;
    private int queryMask;
    private bool queryTriggers;
    private bool disposed;

    internal PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0f, -9.81f, 0f),
            AllowDeactivation = true,
        };
        world.BroadPhaseFilter = new ContactFilter(this);
        triggers = new TriggerTracker(this, world.DynamicTree);
        onTransformMoved = OnTransformMoved;
        Array.Fill(collisionMasks, uint.MaxValue);
        rayFilter = RayFilter;
        rayHitFilter = RayHitFilter;
        simulationHook = OnPhysicsSimulation;
        triggersHook = OnPhysicsTriggers;
        runtime.Hooks.Add(LoopPhase.PhysicsSimulation, simulationHook);
        runtime.Hooks.Add(LoopPhase.PhysicsTriggers, triggersHook);
    }

    /// <summary>Automatic: the world advances in every physics step. Manual: only through <see cref="Simulate"/>.</summary>
    public SimulationMode SimulationMode { get; set; } = SimulationMode.Automatic;

    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Number of times the world advanced.</summary>
    public long StepCount { get; private set; }

    /// <summary>Rigid bodies currently simulated.</summary>
    public int BodyCount => rigidbodies.Count;

    /// <summary>Enabled trigger colliders.</summary>
    public int TriggerCount => triggers.Count;

    // ---- layers ----

    /// <summary>Makes colliders of layers <paramref name="a"/> and <paramref name="b"/> pass through each other and triggers of one ignore the other.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (ignore)
        {
            collisionMasks[a] &= ~(1u << b);
            collisionMasks[b] &= ~(1u << a);
        }
        else
        {
            collisionMasks[a] |= 1u << b;
            collisionMasks[b] |= 1u << a;
        }
        // resting bodies must notice that a pair now collides or no longer does, and triggers what they now hold
        for (var i = 0; i < rigidbodies.Count; i++) rigidbodies[i].body?.SetActivationState(true);
        triggers.MarkAllChanged();
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (collisionMasks[a] & (1u << b)) == 0;
    }

    internal bool LayersCollide(int a, int b) => (collisionMasks[a & 31] & (1u << (b & 31))) != 0;

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(name, layer, "A layer is between 0 and 31.");
    }

    // ---- stepping ----

    /// <summary>Advances the world by <paramref name="step"/> seconds and reports trigger contacts (for manual mode).</summary>
    public void Simulate(float step)
    {
        if (!(step > 0f) || float.IsInfinity(step)) throw new ArgumentOutOfRangeException(nameof(step), step, "The step must be positive and finite.");
        Advance(step);
        RunTriggers();
    }

    private void OnPhysicsSimulation()
    {
        if (SimulationMode == SimulationMode.Automatic) Advance(runtime.Time.FixedDeltaTime);
    }

    private void OnPhysicsTriggers()
    {
        if (SimulationMode == SimulationMode.Automatic) RunTriggers();
    }

    private void Advance(float step)
    {
        if (disposed) return;
        SyncTransforms();
        PrepareKinematicMoves(step);
        // the bodies simulated in this step: those awake now, and (below) those awake after it
        stepBodies.Clear();
        AddAwakeBodies(StepCount + 1);
        // without rigid bodies nothing moves by itself or meets anything: a full step would only scan the
        // simulation's empty contact pairs, so only the broad phase follows the colliders moved since the last step
        if (rigidbodies.Count > 0) world.Step(step, false);
        else world.DynamicTree.Update(false, step);
        StepCount++;
        AddAwakeBodies(StepCount);
        WriteBackBodies();
    }

    private void RunTriggers()
    {
        if (disposed) return;
        // triggers under bodies written back follow them
        SyncTransforms();
        triggers.Run();
    }

    /// <summary>Places the bodies and colliders whose transforms were moved since the last step; attaches new colliders.</summary>
    public void SyncTransforms()
    {
        if (disposed) return;
        AttachPending();
        for (var i = 0; i < movedTransforms.Count; i++) Sync(movedTransforms[i]);
        movedTransforms.Clear();
    }

    private void OnTransformMoved(Transform t)
    {
        if (disposed) { t.moveListener = null; return; }
        movedTransforms.Add(t);
    }

    /// <summary>Has the world told when the transform moves.</summary>
    private void Watch(Transform t)
    {
        t.moveListener = onTransformMoved;
        t.moveNoticed = false;
    }

    /// <summary>Places what this world simulates on a moved transform: its rigid body and its colliders.</summary>
    private void Sync(Transform t)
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
                    if (rb.world != this || rb.body is null) continue;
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
                    if (c.world != this || c.host is null) continue;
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
        if (body.MotionType == MotionType.Static && !c.registeredAsTrigger && StepCount > c.attachedAtStep) body.MotionType = MotionType.Kinematic;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
    }

    /// <summary>Adds the colliders enabled since the last step to the simulation.</summary>
    internal void AttachPending()
    {
        if (pending.Count > 0 && !disposed) ProcessPending();
    }

    /// <summary>A kinematic body was given a place or rotation to travel to in the next step.</summary>
    internal void QueueKinematicMove(Rigidbody rb)
    {
        if (rb.queuedMove) return;
        rb.queuedMove = true;
        kinematicMoves.Add(rb);
    }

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

    /// <summary>Adds the rigid bodies the simulation has awake to the step's bodies (once each).</summary>
    private void AddAwakeBodies(long step)
    {
        var awake = world.RigidBodies.Active;
        for (var i = 0; i < awake.Length; i++)
        {
            if (awake[i].Tag is not Rigidbody rb || rb.steppedAt == step) continue;
            rb.steppedAt = step;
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
        kinematicMoves.RemoveAll(static rb => !rb.queuedMove);
        for (var i = 0; i < stepBodies.Count; i++)
        {
            var rb = stepBodies[i];
            var body = rb.body;
            if (body is null || rb.world != this) continue;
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
    internal void WriteBack(Rigidbody rb)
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

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (disposed || c.world != null) return;
        c.world = this;
        MarkPending(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.world != this) return;
        if (c.pendingAttach)
        {
            c.pendingAttach = false;
            pending.Remove(c);
        }
        if (c.registeredAsTrigger) triggers.Retire(c);
        Detach(c);
        c.world = null;
    }

    /// <summary>Rebuilds a registered collider's shape (its size or kind changed).</summary>
    internal void Reregister(Collider c, bool triggerChanged)
    {
        if (c.world != this) return;
        if (triggerChanged && c.registeredAsTrigger) triggers.Retire(c);
        Detach(c);
        MarkPending(c);
    }

    internal void Register(Rigidbody rb)
    {
        if (disposed || rb.world != null) return;
        rb.world = this;
        var t = rb.Transform;
        var body = world.CreateRigidBody();
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        rb.Configure(body);
        rb.syncedVersion = t.Version;
        rigidbodies.Add(rb);
        Watch(t);
        // colliders already registered below this body now move with it
        scratchColliders.Clear();
        rb.SceneObject.GetComponentsInChildren(false, scratchColliders);
        for (var i = 0; i < scratchColliders.Count; i++)
        {
            var c = scratchColliders[i];
            if (c.world == this && !c.pendingAttach) Reregister(c, triggerChanged: false);
        }
        scratchColliders.Clear();
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.world != this) return;
        var attached = rb.colliders;
        while (attached.Count > 0) Reregister(attached[^1], triggerChanged: false);
        // triggers below the body keep their contacts but no longer belong to it
        var all = triggers.Triggers;
        for (var i = 0; i < all.Count; i++)
        {
            if (ReferenceEquals(all[i].attachedRigidbody, rb)) Reregister(all[i], triggerChanged: false);
        }
        rigidbodies.Remove(rb);
        if (rb.queuedMove)
        {
            rb.queuedMove = false;
            kinematicMoves.Remove(rb);
        }
        if (!disposed && rb.body != null) world.Remove(rb.body);
        rb.body = null;
        rb.world = null;
    }

    private void MarkPending(Collider c)
    {
        if (c.pendingAttach) return;
        c.pendingAttach = true;
        pending.Add(c);
    }

    private void ProcessPending()
    {
        for (var i = 0; i < pending.Count; i++)
        {
            var c = pending[i];
            if (!c.pendingAttach) continue;
            c.pendingAttach = false;
            try { Attach(c); }
            catch (Exception e) { Log.Exception(e, $"Adding {c} to the physics world failed", c); }
        }
        pending.Clear();
    }

    private void Attach(Collider c)
    {
        if (c.IsDestroyed || !c.IsActiveAndEnabled)
        {
            c.world = null;
            return;
        }
        var t = c.Transform;
        var scale = t.LossyScale;
        if (c.shape is null) c.shape = new ColliderShape(c, c.CreateBaseShape(scale));
        else c.ResizeBaseShape(c.shape.BaseShape, scale);
        c.syncedScale = scale;
        c.syncedVersion = t.Version;
        c.attachedAtStep = StepCount;
        Watch(t);
        var shape = c.shape;
        shape.IsTrigger = c.IsTrigger;
        var rb = c.FindRigidbody();
        if (rb?.body is null) rb = null;
        c.attachedRigidbody = rb;
        if (c.IsTrigger || rb is null)
        {
            PlaceShape(c, t.Position, t.Rotation);
            var own = world.CreateRigidBody();
            own.Tag = c;
            own.AddShape(shape, MassInertiaUpdateMode.Preserve);
            own.MotionType = MotionType.Static;
            own.Position = t.Position;
            own.Orientation = t.Rotation;
            c.ownBody = own;
            c.host = own;
            if (c.IsTrigger) triggers.Add(c);
            else triggers.MarkMoved(c);
            return;
        }
        var rt = rb.Transform;
        PlaceShape(c, rt.Position, rt.Rotation);
        var host = rb.body!;
        host.AddShape(shape, MassInertiaUpdateMode.Preserve);
        host.SetMassInertia(rb.Mass);
        host.SetActivationState(true);
        c.host = host;
        rb.colliders.Add(c);
        triggers.MarkMoved(c);
    }

    private void Detach(Collider c)
    {
        var host = c.host;
        if (host is null) return;
        c.host = null;
        // the triggers holding it see it leave
        if (!c.registeredAsTrigger) triggers.MarkAllChanged();
        var shape = c.shape!;
        if (ReferenceEquals(host, c.ownBody))
        {
            c.ownBody = null;
            if (disposed) return;
            host.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            world.Remove(host);
            return;
        }
        var rb = c.attachedRigidbody;
        rb?.colliders.Remove(c);
        if (disposed) return;
        host.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        if (rb != null) host.SetMassInertia(rb.Mass);
        host.SetActivationState(true);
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
    private static void PlaceShape(Collider c, Vector3 bodyPosition, Quaternion bodyRotation)
    {
        var inverse = Quaternion.Conjugate(bodyRotation);
        var translation = Vector3.Transform(c.WorldCenter - bodyPosition, inverse);
        var rotation = Quaternion.Normalize(inverse * c.ShapeWorldRotation);
        var shape = c.shape!;
        shape.Translation = translation;
        shape.Transformation = JMatrix.CreateFromQuaternion(rotation);
    }

    // ---- queries ----

    /// <summary>The first collider along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false)
    {
        hit = default;
        var lengthSquared = direction.LengthSquared();
        if (disposed || lengthSquared < 1e-12f || !(maxDistance >= 0f)) return false;
        SyncTransforms();
        var unit = direction / MathF.Sqrt(lengthSquared);
        queryMask = layerMask;
        queryTriggers = includeTriggers;
        var limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!world.DynamicTree.RayCast(origin, unit, limit, rayFilter, rayHitFilter, out var proxy, out var normal, out var lambda)) return false;
        if (proxy is not ColliderShape shape || lambda > maxDistance) return false;
        hit = new RaycastHit(origin + unit * lambda, Mathematics.Mathf.NormalizeSafe(normal), lambda, shape.Collider);
        return true;
    }

    public bool Raycast(Mathematics.Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, includeTriggers);

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders touching the ball; returns their number.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (disposed || !(radius >= 0f)) return 0;
        SyncTransforms();
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        candidates.Clear();
        world.DynamicTree.Query(candidates, in box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        var orientationA = JQuaternion.Identity;
        JVector positionA = center;
        for (var i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not ColliderShape other || other.Collider.host is null) continue;
            if (!includeTriggers && other.IsTrigger) continue;
            if ((layerMask & (1 << other.Layer)) == 0) continue;
            var host = other.RigidBody;
            var orientationB = host.Orientation;
            var positionB = host.Position;
            if (!NarrowPhase.Overlap(in sphere, in other, in orientationA, in orientationB, in positionA, in positionB)) continue;
            results.Add(other.Collider);
        }
        candidates.Clear();
        if (results.Count > 1) results.Sort(ById);
        return results.Count;
    }

    /// <summary>A ray that starts inside a shape does not hit that shape (the simulation reports it at distance 0 without a normal).</summary>
    private static bool RayHitFilter(DynamicTree.RayCastResult result) => result.Normal.LengthSquared() > 0f;

    private bool RayFilter(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape shape && shape.Collider.host != null && (queryTriggers || !shape.IsTrigger) && (queryMask & (1 << shape.Layer)) != 0;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        runtime.Hooks.Remove(LoopPhase.PhysicsSimulation, simulationHook);
        runtime.Hooks.Remove(LoopPhase.PhysicsTriggers, triggersHook);
        world.Dispose();
    }
}
