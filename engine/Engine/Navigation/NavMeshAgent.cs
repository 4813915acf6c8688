using System.Numerics;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.Navigation;

/// <summary>
/// Walks its object along paths of the navigation mesh. A destination is path-found at the next agent update
/// (<see cref="PathPending"/> until then); each frame, after the behaviours' Update, the agent steers to its next
/// corner, accelerates toward <see cref="Speed"/>, steps around other agents when avoidance is on, stays on the
/// mesh and, when allowed, moves and turns its transform.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    /// <summary>Seconds ahead an agent looks for agents it would run into.</summary>
    internal const float AvoidanceHorizon = 1.5f;
    /// <summary>Room kept between two agents passing each other.</summary>
    internal const float AvoidanceMargin = 0.05f;
    /// <summary>Below this desired speed an agent does not steer around others.</summary>
    internal const float MinimumAvoidingSpeed = 1e-5f;

    [Authored] private float speed = 3.5f;
    [Authored] private float angularSpeed = 120f;
    [Authored] private float acceleration = 8f;
    [Authored] private float stoppingDistance;
    [Authored] private float radius = 0.5f;
    [Authored] private float height = 2f;
    [Authored] private ObstacleAvoidanceType obstacleAvoidanceType = ObstacleAvoidanceType.HighQuality;
    [Authored] private int avoidancePriority = 50;
    [Authored] private bool updatePosition = true;
    [Authored] private bool updateRotation = true;

    private NavMesh? mesh;
    private readonly NavMeshPath path = new();
    private int cornerIndex;
    private bool hasPath;
    private bool pending;
    private Vector3 destination;
    private Vector3 requested;
    private bool onMesh;
    private bool onLink;
    private bool isStopped;
    private Vector3 position;
    private Vector3 lastWritten;
    private bool written;
    private Vector3 preferredVelocity;
    private Vector3 desiredVelocity;
    private Vector3 velocity;

    public float Speed { get => speed; set => speed = MathF.Max(0f, value); }

    /// <summary>Degrees per second the object turns toward its movement.</summary>
    public float AngularSpeed { get => angularSpeed; set => angularSpeed = MathF.Max(0f, value); }

    /// <summary>Metres per second squared.</summary>
    public float Acceleration { get => acceleration; set => acceleration = MathF.Max(0f, value); }

    /// <summary>The agent stops when the remaining distance is no more than this.</summary>
    public float StoppingDistance { get => stoppingDistance; set => stoppingDistance = MathF.Max(0f, value); }

    public float Radius { get => radius; set => radius = MathF.Max(0f, value); }

    public float Height { get => height; set => height = MathF.Max(0f, value); }

    public ObstacleAvoidanceType ObstacleAvoidanceType { get => obstacleAvoidanceType; set => obstacleAvoidanceType = value; }

    /// <summary>0 (most important) to 99; the less important of two agents gives way.</summary>
    public int AvoidancePriority { get => avoidancePriority; set => avoidancePriority = Math.Clamp(value, 0, 99); }

    /// <summary>Whether the agent moves its transform (otherwise it only simulates <see cref="NextPosition"/>).</summary>
    public bool UpdatePosition { get => updatePosition; set => updatePosition = value; }

    /// <summary>Whether the agent turns its transform toward its movement.</summary>
    public bool UpdateRotation { get => updateRotation; set => updateRotation = value; }

    /// <summary>A stopped agent keeps its path but brakes and does not advance.</summary>
    public bool IsStopped { get => isStopped; set => isStopped = value; }

    public bool PathPending => pending;

    public bool HasPath => hasPath;

    public NavMeshPathStatus PathStatus => hasPath ? path.Status : NavMeshPathStatus.Invalid;

    /// <summary>True while the agent is crossing an off-mesh link.</summary>
    public bool IsOnOffMeshLink => onLink;

    /// <summary>The destination asked for (on the mesh once the path is found).</summary>
    public Vector3 Destination
    {
        get => hasPath || pending ? destination : position;
        set => SetDestination(value);
    }

    /// <summary>
    /// Distance along the path from the agent to its end; infinity while the path is pending, 0 without a path.
    /// </summary>
    public float RemainingDistance
    {
        get
        {
            if (pending) return float.PositiveInfinity;
            if (!hasPath) return 0f;
            var corners = path.Corners;
            if (cornerIndex >= corners.Count) return 0f;
            var total = Vector3.Distance(position, corners[cornerIndex]);
            for (var i = cornerIndex + 1; i < corners.Count; i++) total += Vector3.Distance(corners[i - 1], corners[i]);
            return total;
        }
    }

    /// <summary>The velocity the agent wants this frame, avoidance included.</summary>
    public Vector3 DesiredVelocity => desiredVelocity;

    /// <summary>The velocity the agent moves with.</summary>
    public Vector3 Velocity { get => velocity; set => velocity = value; }

    /// <summary>
    /// The agent's simulated position. Setting it moves the agent along the mesh toward the value (stopping at
    /// walls) and, when <see cref="UpdatePosition"/> is on, moves the transform with it.
    /// </summary>
    public Vector3 NextPosition
    {
        get => position;
        set
        {
            if (!IsActiveAndEnabled || mesh is null) return;
            if (!onMesh)
            {
                TryPlace(value);
            }
            else position = MoveOnMesh(position, value - position);
            if (onMesh && updatePosition) Write();
        }
    }

    /// <summary>Moves the agent by <paramref name="offset"/> along the mesh, stopping at walls (see <see cref="NextPosition"/>).</summary>
    public void Move(Vector3 offset) => NextPosition = position + offset;

    /// <summary>Whether the agent is enabled and placed on the navigation mesh.</summary>
    public bool IsOnNavMesh => IsActiveAndEnabled && onMesh;

    /// <summary>How far from the mesh an agent may be placed (on enable, warp or when its transform is moved).</summary>
    public float PlacementTolerance => MathF.Max(1f, height);

    /// <summary>Number of corners <see cref="GetPathCorners"/> writes: the agent's position and the corners still ahead.</summary>
    public int PathCornerCount => hasPath ? 1 + Math.Max(0, path.CornerCount - cornerIndex) : 0;

    /// <summary>Writes the agent's position followed by the corners still ahead; returns the number written.</summary>
    public int GetPathCorners(Span<Vector3> buffer)
    {
        if (!hasPath || buffer.Length == 0) return 0;
        buffer[0] = position;
        var count = 1;
        var corners = path.Corners;
        for (var i = cornerIndex; i < corners.Count && count < buffer.Length; i++) buffer[count++] = corners[i];
        return count;
    }

    /// <summary>Asks for a path to <paramref name="target"/> (placed on the nearest mesh point); false when the agent is not on the mesh.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsOnNavMesh || !float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return false;
        // asking again for the same place keeps the path (the destination found may differ from the one asked for)
        if ((hasPath || pending) && Vector3.DistanceSquared(requested, target) < 1e-8f) return true;
        requested = target;
        destination = target;
        pending = true;
        return true;
    }

    /// <summary>Follows a path calculated elsewhere; false (and no path) when it is invalid or empty.</summary>
    public bool SetPath(NavMeshPath newPath)
    {
        ArgumentNullException.ThrowIfNull(newPath);
        if (newPath.Status == NavMeshPathStatus.Invalid || newPath.CornerCount == 0 || !IsOnNavMesh)
        {
            ResetPath();
            return false;
        }
        path.CopyFrom(newPath);
        cornerIndex = path.CornerCount > 1 ? 1 : 0;
        destination = path.Corners[^1];
        requested = destination;
        hasPath = true;
        pending = false;
        onLink = false;
        return true;
    }

    /// <summary>Calculates a path from the agent to <paramref name="target"/> without following it.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath result)
    {
        ArgumentNullException.ThrowIfNull(result);
        result.ClearCorners();
        if (!IsOnNavMesh || mesh is null) return false;
        return mesh.CalculatePathFromMeshPoint(position, target, result);
    }

    public void ResetPath()
    {
        hasPath = false;
        pending = false;
        onLink = false;
        path.ClearCorners();
        cornerIndex = 0;
    }

    /// <summary>Moves the agent to the mesh point nearest to <paramref name="target"/> at once, dropping its path; false when the mesh is not near.</summary>
    public bool Warp(Vector3 target)
    {
        if (!IsActiveAndEnabled || mesh is null) return false;
        if (!mesh.SamplePosition(target, out var hit, PlacementTolerance)) return false;
        position = hit.Position;
        onMesh = true;
        ResetPath();
        velocity = Vector3.Zero;
        desiredVelocity = Vector3.Zero;
        if (updatePosition) Write();
        return true;
    }

    protected override void OnEnable()
    {
        mesh = Runtime.Current.Navigation;
        mesh.Register(this);
        written = false;
        TryPlace(Transform.Position);
    }

    protected override void OnDisable()
    {
        Runtime.CurrentOrNull?.Navigation.Unregister(this);
        ResetPath();
        velocity = Vector3.Zero;
        desiredVelocity = Vector3.Zero;
        onMesh = false;
    }

    private bool TryPlace(Vector3 at)
    {
        if (mesh is not null && mesh.SamplePosition(at, out var hit, PlacementTolerance))
        {
            position = hit.Position;
            onMesh = true;
            lastWritten = Transform.Position;
            written = true;
        }
        else
        {
            position = at;
            onMesh = false;
        }
        return onMesh;
    }

    private void Write()
    {
        Transform.Position = position;
        lastWritten = Transform.Position;
        written = true;
    }

    // ---------------------------------------------------------------- the agent update (called by NavMesh)

    internal Vector3 SimulatedPosition => position;

    internal bool CanBePushedOrPushes => onMesh && !onLink;

    /// <summary>Asks again for the destination last requested, when following a path (not while crossing a link).</summary>
    internal void RepathAfterBake()
    {
        if (!hasPath || onLink) return;
        destination = requested;
        pending = true;
    }

    internal void PrepareStep(float dt)
    {
        preferredVelocity = Vector3.Zero;
        desiredVelocity = Vector3.Zero;
        if (!onMesh)
        {
            // wait for a mesh under the object
            if (!TryPlace(Transform.Position)) { velocity = Vector3.Zero; return; }
        }
        else if (updatePosition && written && Vector3.DistanceSquared(Transform.Position, lastWritten) > 1e-8f)
        {
            // the transform was moved by someone else: follow it
            if (!TryPlace(Transform.Position)) { velocity = Vector3.Zero; ResetPath(); return; }
        }

        if (pending && mesh is not null && mesh.TryTakePathBudget())
        {
            pending = false;
            if (mesh.CalculatePathFromMeshPoint(position, destination, path))
            {
                hasPath = true;
                cornerIndex = path.CornerCount > 1 ? 1 : 0;
                destination = path.Corners[^1];
            }
            else
            {
                hasPath = false;
                path.ClearCorners();
            }
        }

        if (!hasPath || isStopped || onLink) return;
        var corners = path.Corners;
        // pass the corners already reached
        while (cornerIndex < corners.Count - 1 && !path.IsLinkSegment(cornerIndex - 1) && CornerReached(corners))
            cornerIndex++;
        if (path.IsLinkSegment(cornerIndex - 1)) return;
        var remaining = RemainingDistance;
        if (remaining <= stoppingDistance || remaining < 1e-4f) return;
        var to = corners[cornerIndex] - position;
        to.Y = 0f;
        var length = to.Length();
        if (length < 1e-6f) return;
        preferredVelocity = to / length * speed;
        desiredVelocity = preferredVelocity;
    }

    /// <summary>The speed this agent would steer around others with this frame: 0 when it does not avoid.</summary>
    internal float AvoidingSpeed =>
        obstacleAvoidanceType == ObstacleAvoidanceType.None || !onMesh || onLink ? 0f : new Vector2(desiredVelocity.X, desiredVelocity.Z).Length();

    /// <summary>The ground speed the agent heads for its corner with this frame, before avoidance.</summary>
    internal float PreferredSpeed => new Vector2(preferredVelocity.X, preferredVelocity.Z).Length();

    /// <summary>
    /// Turns the desired velocity aside from agents it would run into within the horizon; <paramref name="near"/>
    /// holds the indices in <paramref name="agents"/> of those that may come that near, in ascending order.
    /// </summary>
    internal void Avoid(List<NavMeshAgent> agents, List<int> near)
    {
        if (obstacleAvoidanceType == ObstacleAvoidanceType.None || !onMesh || onLink) return;
        var wanted = new Vector2(desiredVelocity.X, desiredVelocity.Z);
        var wantedSpeed = wanted.Length();
        if (wantedSpeed < MinimumAvoidingSpeed) return;
        var steer = Vector2.Zero;
        var me = new Vector2(position.X, position.Z);
        for (var i = 0; i < near.Count; i++)
        {
            var other = agents[near[i]];
            if (!other.onMesh) continue;
            var share = GiveWayShare(this, other);
            if (share <= 0f) continue;
            var p = new Vector2(other.position.X, other.position.Z) - me;
            var reach = radius + other.radius + AvoidanceMargin;
            var relative = wanted - new Vector2(other.preferredVelocity.X, other.preferredVelocity.Z);
            var relSq = relative.LengthSquared();
            if (relSq < 1e-8f) continue;
            var t = Vector2.Dot(p, relative) / relSq;
            if (t < 0f || t > AvoidanceHorizon) continue;
            var closest = p - relative * t;
            var miss = closest.Length();
            if (miss >= reach) continue;
            // step to the side away from the closest approach; head-on, each keeps to its own right
            var side = miss > 1e-4f ? -closest / miss : new Vector2(wanted.Y, -wanted.X) / wantedSpeed;
            var urgency = (1f - miss / reach) * (1f - t / AvoidanceHorizon * 0.5f);
            steer += side * (urgency * share * 2f);
        }
        if (steer == Vector2.Zero) return;
        var turned = wanted / wantedSpeed + steer;
        var turnedLength = turned.Length();
        if (turnedLength < 1e-5f) return;
        turned *= wantedSpeed / turnedLength;
        desiredVelocity = new Vector3(turned.X, 0f, turned.Y);
    }

    internal void Integrate(float dt)
    {
        onLink = false;
        if (!onMesh || dt <= 0f) return;
        if (hasPath && !isStopped && path.IsLinkSegment(cornerIndex - 1))
        {
            // crossing a link: straight to its end, whatever lies between
            onLink = true;
            var end = path.Corners[cornerIndex];
            var step = Vector3.Distance(position, end);
            var move = speed * dt;
            if (move >= step)
            {
                velocity = step > 1e-6f ? (end - position) / dt : Vector3.Zero;
                position = end;
                cornerIndex = Math.Min(cornerIndex + 1, path.CornerCount - 1);
                onLink = false;
            }
            else
            {
                velocity = (end - position) / step * speed;
                position += velocity * dt;
            }
            return;
        }

        var desiredSpeed = desiredVelocity.Length();
        var currentSpeed = velocity.Length();
        var newSpeed = Mathf.MoveTowards(currentSpeed, desiredSpeed, acceleration * dt);
        Vector3 direction;
        if (desiredSpeed > 1e-6f) direction = desiredVelocity / desiredSpeed;
        else if (currentSpeed > 1e-6f) direction = velocity / currentSpeed;
        else { velocity = Vector3.Zero; return; }

        var travel = newSpeed * dt;
        var final = !hasPath || cornerIndex >= path.CornerCount - 1;
        if (hasPath && cornerIndex < path.CornerCount)
        {
            // land on the corner rather than run past it; the speed is kept for the next leg, except at the end
            var corner = path.Corners[cornerIndex];
            var toCorner = MathF.Sqrt(FlatDistanceSquared(position, corner));
            if (travel >= toCorner && Vector3.Dot(direction, corner - position) > 0.999f * toCorner)
            {
                // heading straight at it: land on it exactly
                if (final) newSpeed = toCorner / dt;
                if (!mesh!.Raycast(position, corner, out _))
                {
                    position = corner;
                    velocity = final ? Vector3.Zero : direction * newSpeed;
                    return;
                }
            }
            if (travel > toCorner)
            {
                travel = toCorner;
                if (final) newSpeed = toCorner / dt;
            }
        }
        if (travel < 1e-7f)
        {
            velocity = final ? Vector3.Zero : direction * newSpeed;
            return;
        }
        var before = position;
        position = MoveOnMesh(position, direction * travel);
        var moved = position - before;
        moved.Y = 0f;
        var movedLength = moved.Length();
        velocity = movedLength < travel * 0.999f ? moved / dt : direction * newSpeed;
    }

    internal void PushBy(Vector2 delta)
    {
        if (delta.LengthSquared() < 1e-12f) return;
        position = MoveOnMesh(position, new Vector3(delta.X, 0f, delta.Y));
    }

    internal void WriteTransform(float dt)
    {
        if (!onMesh) return;
        if (updatePosition) Write();
        if (updateRotation && dt > 0f)
        {
            var flat = new Vector3(velocity.X, 0f, velocity.Z);
            if (flat.LengthSquared() > 1e-6f)
            {
                var target = Rotation.LookRotation(flat);
                Transform.Rotation = Rotation.RotateTowards(Transform.Rotation, target, angularSpeed * dt);
            }
        }
    }

    /// <summary>The share of the separation agent <paramref name="a"/> takes from agent <paramref name="b"/>: 0..1, or -1 when neither avoids.</summary>
    internal static float GiveWayShare(NavMeshAgent a, NavMeshAgent b)
    {
        var aAvoids = a.obstacleAvoidanceType != ObstacleAvoidanceType.None;
        var bAvoids = b.obstacleAvoidanceType != ObstacleAvoidanceType.None;
        if (!aAvoids && !bAvoids) return -1f;
        if (!aAvoids) return 0f;
        if (!bAvoids) return 1f;
        if (a.avoidancePriority == b.avoidancePriority) return 0.5f;
        return a.avoidancePriority > b.avoidancePriority ? 1f : 0f;
    }

    /// <summary>Moves along the mesh by <paramref name="delta"/>, sliding along a wall it meets.</summary>
    private Vector3 MoveOnMesh(Vector3 from, Vector3 delta)
    {
        if (mesh is null) return from;
        var target = from + delta;
        if (!mesh.Raycast(from, target, out var hit)) return hit.Position;
        var rest = target - hit.Position;
        rest -= hit.Normal * Vector3.Dot(rest, hit.Normal);
        rest.Y = 0f;
        if (rest.LengthSquared() < 1e-10f) return hit.Position;
        var start = hit.Position;
        mesh.Raycast(start, start + rest, out var slide);
        return slide.Position;
    }

    /// <summary>On the corner, or near it (pushed aside) with the next corner in sight.</summary>
    private bool CornerReached(IReadOnlyList<Vector3> corners)
    {
        var sq = FlatDistanceSquared(position, corners[cornerIndex]);
        if (sq < 1e-6f) return true;
        if (sq > radius * radius || path.IsLinkSegment(cornerIndex) || mesh is null) return false;
        return !mesh.Raycast(position, corners[cornerIndex + 1], out _);
    }

    private static float FlatDistanceSquared(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }
}
