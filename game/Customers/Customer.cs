using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using Core.PropertyTree;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Tasks;
using Game.Entities;
using Game.World;

namespace Game.Customers;

/// <summary>
/// A visitor of a heap. It queues beside the heap while the heap is full (or others are ahead of it, or every place
/// is taken), then acts at the first free action place until the heap fills again, leaves its share of the payment
/// (its rank's amounts of the configuration's "exitSpawn", times <see cref="ExitSpawnRatio"/>) at the heap's stacks,
/// walks back to where it appeared and vanishes. Its entity carries the heap's id and rank, so it reads the heap's
/// configuration.
/// </summary>
public sealed class Customer : EntityBehaviour
{
    public const string IdExitSpawn = "exitSpawn";
    private const float Tiny = 1f / 4096f;

    private readonly List<(string Id, double Amount)> exitSpawn = [];
    private IReadOnlyList<ActionPlace> actionPlaces = [];

    public override Severity ConfigSeverity => Severity.Required;

    public Human? Human { get; private set; }

    public Transient? Transient { get; private set; }

    /// <summary>The heap the customer visits.</summary>
    public Entity? Destination { get; private set; }

    public IReadOnlyList<ActionPlace> ActionPlaces => actionPlaces;

    /// <summary>The share of the configured payment this customer leaves.</summary>
    public float ExitSpawnRatio { get; private set; } = 1f;

    /// <summary>The (resource id, amount) pairs of the customer's rank, before the share is taken.</summary>
    public IReadOnlyList<(string Id, double Amount)> ExitSpawn => exitSpawn;

    public CustomerPhase Phase { get; private set; }

    /// <summary>The customer's place in the queue while it has one.</summary>
    public QueueTicket? Ticket { get; private set; }

    /// <summary>The action place the customer took, if any.</summary>
    public ActionPlace? Place { get; private set; }

    /// <summary>Raised right before the customer leaves its payment.</summary>
    public event Action<Customer>? WillSpawnExit;

    public void Init(Entity destination, IReadOnlyList<ActionPlace> places, float ratio)
    {
        Destination = destination;
        actionPlaces = places;
        ExitSpawnRatio = ratio;
    }

    protected override void Awake()
    {
        base.Awake();
        Human = GetComponent<Human>();
        Transient = GetComponent<Transient>();
    }

    protected override void Start()
    {
        if (config != null && config.Has(IdExitSpawn, out var node) && entity != null)
        {
            var rank = entity.Rank;
            for (var i = 0; i < node.Count; i++)
            {
                var child = node[i];
                if (child.Id != null && child.Is<IReadOnlyList<double>>(out var list) && list.Count > rank) exitSpawn.Add((child.Id, list[rank]));
            }
        }
        RunAsync(DestroyCancellationToken).Forget();
    }

    /// <summary>The customer's whole visit; whatever ends it, the customer vanishes one frame later.</summary>
    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    public async ValueTask RunAsync(CancellationToken cancellation)
    {
        Exception? pending = null;
        try { await VisitAsync(cancellation); }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested) { }
        catch (Exception e)
        {
            LogException("run", e);
            pending = e;
        }
        Phase = CustomerPhase.Vanished;
        await FrameTasks.NextFrame(CancellationToken.None);
        if (Transient != null) Transient.IsAlive.Value = false;
        if (pending != null) ExceptionDispatchInfo.Throw(pending);
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask VisitAsync(CancellationToken cancellation)
    {
        var character = Human?.Character ?? throw new InvalidOperationException($"The customer {Name} has no human with a character to walk with.");
        var destination = Destination ?? throw new InvalidOperationException($"The customer {Name} has no destination.");
        var spawnPosition = Transform.Position;
        if (destination.TryGetBehaviour<Queue>(out var queue) && destination.TryGetBehaviour<GarbageSpawner>(out var heap))
        {
            await QueueAsync(queue, heap, cancellation);
            if (!heap.IsFilled.Value) await ActAsync(heap, cancellation);
            if (destination.TryGetBehaviour<ResourcesSpawner>(out var stacks)) await PayAsync(stacks, cancellation);
        }
        else await character.MoveToDestinationAsync(destination.Transform.Position, cancellation);
        Phase = CustomerPhase.Leaving;
        await character.MoveToDestinationAsync(spawnPosition, cancellation);
    }

    /// <summary>Walks to its place in the queue and waits there until it is at the front, the heap is empty and a place is free.</summary>
    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask QueueAsync(Queue queue, GarbageSpawner heap, CancellationToken cancellation)
    {
        Phase = CustomerPhase.Queueing;
        var character = Human!.Character!;
        var ticket = Ticket = queue.RetainTicket();
        try
        {
            do
            {
                var placement = ticket.Placement;
                if (Vector3.DistanceSquared(Transform.Position, placement.Position) > Tiny)
                    await character.MoveToDestinationAsync(placement.Position, cancellation);
                TurnToward(placement.Forward);
                await FrameTasks.NextFrame(cancellation);
            }
            while (ticket.Index > 0 || heap.IsFilled.Value || AreAllPlacesTaken());
        }
        finally
        {
            ticket.Dispose();
            Ticket = null;
        }
    }

    private void TurnToward(Vector3 forward)
    {
        if (forward.LengthSquared() < Tiny) return;
        var fraction = MathF.Min(Time.DeltaTime * 10f, 1f);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Rotation.LookRotation(forward), fraction);
    }

    /// <summary>Acts at the first free place (or stands by the heap) until the heap's fill changes.</summary>
    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask ActAsync(GarbageSpawner heap, CancellationToken cancellation)
    {
        Phase = CustomerPhase.Acting;
        using var action = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        Action<bool> refilled = _ => action.Cancel();
        heap.IsFilled.Listen(refilled);
        try
        {
            Place = FirstFreePlace();
            if (Place != null) await Human!.ActAsync(Place, action.Token);
            else await Human!.Character!.MoveToDestinationAsync(Destination!.Transform.Position, action.Token);
        }
        catch (OperationCanceledException) when (action.IsCancellationRequested) { }
        finally
        {
            heap.IsFilled.Forget(refilled);
            Human!.EndAction();
        }
        cancellation.ThrowIfCancellationRequested();
    }

    /// <summary>Leaves each exit amount's share at the stack where the next piece of it goes, walking there first.</summary>
    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask PayAsync(ResourcesSpawner stacks, CancellationToken cancellation)
    {
        Phase = CustomerPhase.Paying;
        WillSpawnExit?.Invoke(this);
        var character = Human!.Character!;
        for (var i = 0; i < exitSpawn.Count; i++)
        {
            var (id, amount) = exitSpawn[i];
            var target = stacks.GetPlacement(id).GetPosition(stacks.GetInstancesCount(id));
            await character.MoveToDestinationAsync(target, cancellation);
            stacks.SpawnResourceFrom(id, amount * ExitSpawnRatio, Transform);
        }
    }

    private bool AreAllPlacesTaken()
    {
        for (var i = 0; i < actionPlaces.Count; i++)
            if (actionPlaces[i].IsFree) return false;
        return true;
    }

    private ActionPlace? FirstFreePlace()
    {
        for (var i = 0; i < actionPlaces.Count; i++)
            if (actionPlaces[i].IsFree) return actionPlaces[i];
        return null;
    }
}
