using System.Numerics;
using System.Runtime.CompilerServices;
using Core.Disposables;
using Core.Mutables;
using Core.PropertyTree;
using Core.Stats;
using Engine.Animation;
using Engine.Injection;
using Engine.Navigation;
using Engine.Scenes;
using Engine.Tasks;
using Game.Entities;

namespace Game.Characters;

/// <summary>
/// Everything that walks: drives the object's navigation agent along a free direction or to a destination at the
/// entity stat "MoveSpeed", publishes its velocity and feeds the animator's "Speed".
/// </summary>
public class Character : EntityBehaviour
{
    public const string IdMoveSpeed = "MoveSpeed";
    public static readonly string PropSpeed = "Speed";
    private static readonly int PropSpeedHash = Animator.StringToHash(PropSpeed);
    private const double Tiny = 1d / 4096d;

    [Authored] public bool rotateToDirection = true;
    [Authored] public Animator? animator;

    private ObstacleAvoidanceType initialObstacleAvoidanceType;
    private MoveIntent? moveIntent;
    private readonly Mutable<Vector3> velocity = new(Vector3.Zero);

    public NavMeshAgent? Agent { get; private set; }

    /// <summary>The navigation mesh the character walks on (injected).</summary>
    public NavMesh? NavMesh { get; private set; }

    public IStat? MoveSpeed { get; private set; }

    public IReadOnlyMutable<Vector3> Velocity => velocity;

    /// <summary>The current intent, or none.</summary>
    public MoveIntent? Intent => moveIntent;

    /// <summary>0.618034 of the agent's height above the object's origin, along its up axis.</summary>
    public Vector3 ChestWorldPosition => Transform.Position + Transform.Up * (0.618034f * (Agent?.Height ?? 0f));

    public override Severity ConfigSeverity => Severity.Optional;

    [Inject]
    public void Inject(NavMesh navMesh) => NavMesh = navMesh;

    protected override void Awake()
    {
        base.Awake();
        Agent = GetComponent<NavMeshAgent>();
        if (Agent != null) initialObstacleAvoidanceType = Agent.ObstacleAvoidanceType;
    }

    protected override void Start()
    {
        var speed = (double)(Agent?.Speed ?? 0f);
        if (config != null)
        {
            if (config.Has<double>(IdMoveSpeed, out var number)) speed = number.Value;
            else if (config.Has<IReadOnlyList<double>>(IdMoveSpeed, out var list) && entity != null && entity.Rank >= 0 && entity.Rank < list.Value.Count)
                speed = list.Value[entity.Rank];
        }
        // the animator learns the parameter once, so that every frame sets it by its hash
        if (animator != null && !animator.HasParameter(PropSpeed)) animator.SetFloat(PropSpeed, 0f);
        MoveSpeed = RequireStat(IdMoveSpeed, speed);
        MoveSpeed.ListenNow(OnMoveSpeedChanged, this);
    }

    private void OnMoveSpeedChanged(double speed)
    {
        if (Agent is null) return;
        Agent.Speed = (float)speed;
        Agent.ObstacleAvoidanceType = speed < Tiny ? ObstacleAvoidanceType.None : initialObstacleAvoidanceType;
    }

    protected override void Update()
    {
        moveIntent?.FrameUpdate();
        if (animator != null) animator.SetFloat(PropSpeedHash, velocity.Value.Length());
    }

    internal void SetVelocity(Vector3 value) => velocity.Value = value;

    /// <summary>Stick right is world +X, stick up is world +Z.</summary>
    public void SetMoveDirection(Vector2 tangentDirection) => SetMoveDirection(new Vector3(tangentDirection.X, 0f, tangentDirection.Y));

    /// <summary>Changes the direction of a direction intent, or replaces the current intent by one.</summary>
    public void SetMoveDirection(Vector3 worldDirection)
    {
        if (moveIntent is not MoveDirectionIntent direction)
        {
            moveIntent?.Dispose();
            moveIntent = direction = new MoveDirectionIntent(this);
        }
        direction.Direction = worldDirection;
    }

    /// <summary>Changes the destination of a destination intent, or replaces the current intent by one.</summary>
    public void SetMoveDestination(Vector3 worldTarget)
    {
        if (moveIntent is not MoveDestinationIntent destination)
        {
            moveIntent?.Dispose();
            moveIntent = destination = new MoveDestinationIntent(this);
        }
        destination.Destination = worldTarget;
    }

    /// <summary>Drops the intent; the character stands.</summary>
    public void StopMovement()
    {
        moveIntent?.Dispose();
        moveIntent = null;
        velocity.Value = Vector3.Zero;
    }

    /// <summary>
    /// Walks to <paramref name="target"/> and completes on arrival (within the stopping distance), first waiting for
    /// the agent to stand on the mesh. The destination intent stays; call <see cref="StopMovement"/> to stand.
    /// </summary>
    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    public async ValueTask MoveToDestinationAsync(Vector3 target, CancellationToken cancellation)
    {
        var agent = Agent ?? throw new InvalidOperationException($"{entity?.Path}: a character without a navigation agent cannot walk to a destination.");
        if (!agent.IsOnNavMesh)
        {
            var mesh = NavMesh ?? throw new InvalidOperationException($"{entity?.Path}: a character without a navigation mesh cannot walk to a destination.");
            var found = mesh.SamplePosition(agent.Transform.Position, out var hit) || mesh.SamplePosition(target, out hit);
            if (!found || !agent.Warp(hit.Position))
                await FrameTasks.WaitUntil(agent, static a => a.IsOnNavMesh, FrameMoment.Update, cancellation);
        }
        SetMoveDestination(target);
        if (HasArrived(agent))
        {
            await FrameTasks.NextFrame(cancellation);
            return;
        }
        do await FrameTasks.NextFrame(cancellation);
        while (!HasArrived(agent));
    }

    private static bool HasArrived(NavMeshAgent agent) => !agent.PathPending && agent.RemainingDistance <= agent.StoppingDistance;

    protected override void OnDestroy()
    {
        moveIntent?.Dispose();
        moveIntent = null;
    }
}
