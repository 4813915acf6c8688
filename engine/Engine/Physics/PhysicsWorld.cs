using System.Numerics;
using Engine.Logging;
using Engine.Loop;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The simulated world of one runtime: which bodies and colliders it simulates, the layer rules, and the physics
/// step. Every step it has <see cref="TransformSync"/> place the bodies and colliders whose transforms were moved,
/// advances the simulation (unless in <see cref="SimulationMode.Manual"/>), has the bodies the simulation had awake
/// written back to their transforms and then the <see cref="TriggerTracker"/> report the trigger contacts that began
/// or ended. Resting bodies cost nothing of ours. Queries are answered by <see cref="PhysicsQueries"/>.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>A layer mask that selects every layer.</summary>
    public const int AllLayers = -1;

    private readonly Runtime runtime;
    private readonly World world;
    private readonly TriggerTracker triggers;
    private readonly uint[] collisionMasks = new uint[32];
    private readonly List<Rigidbody> rigidbodies = [];
    private readonly List<Collider> pending = [];
    private readonly List<Collider> scratchColliders = [];
    private readonly TransformSync sync;
    private readonly PhysicsQueries queries;
    private readonly Action simulationHook;
    private readonly Action triggersHook;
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
        sync = new TransformSync(this, world, triggers);
        queries = new PhysicsQueries(world.DynamicTree);
        Array.Fill(collisionMasks, uint.MaxValue);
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

    internal bool IsDisposed => disposed;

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
        AttachPending();
        // the bodies simulated in this step: those awake now and those awake after it
        sync.BeforeStep(step, StepCount + 1);
        // without rigid bodies nothing moves by itself or meets anything: a full step would only scan the
        // simulation's empty contact pairs, so only the broad phase follows the colliders moved since the last step
        if (rigidbodies.Count > 0) world.Step(step, false);
        else world.DynamicTree.Update(false, step);
        StepCount++;
        sync.AfterStep(StepCount);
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
        sync.PlaceMoved();
    }

    /// <summary>Adds the colliders enabled since the last step to the simulation.</summary>
    internal void AttachPending()
    {
        if (pending.Count > 0 && !disposed) ProcessPending();
    }

    /// <summary>A kinematic body was given a place or rotation to travel to in the next step.</summary>
    internal void QueueKinematicMove(Rigidbody rb) => sync.QueueKinematicMove(rb);

    /// <summary>Copies the body's placement to its transform.</summary>
    internal void WriteBack(Rigidbody rb) => sync.WriteBack(rb);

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
        sync.Watch(t);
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
        sync.Forget(rb);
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
        sync.Watch(t);
        var shape = c.shape;
        shape.IsTrigger = c.IsTrigger;
        var rb = c.FindRigidbody();
        if (rb?.body is null) rb = null;
        c.attachedRigidbody = rb;
        if (c.IsTrigger || rb is null)
        {
            TransformSync.PlaceShape(c, t.Position, t.Rotation);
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
        TransformSync.PlaceShape(c, rt.Position, rt.Rotation);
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

    // ---- queries ----

    /// <summary>The first collider along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false)
    {
        hit = default;
        if (disposed) return false;
        SyncTransforms();
        return queries.Raycast(origin, direction, out hit, maxDistance, layerMask, includeTriggers);
    }

    public bool Raycast(Mathematics.Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, includeTriggers);

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders touching the ball; returns their number.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (disposed) return 0;
        SyncTransforms();
        return queries.OverlapSphere(center, radius, results, layerMask, includeTriggers);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        runtime.Hooks.Remove(LoopPhase.PhysicsSimulation, simulationHook);
        runtime.Hooks.Remove(LoopPhase.PhysicsTriggers, triggersHook);
        world.Dispose();
    }
}
