using Engine.Mathematics;
using System.Runtime.CompilerServices;
using Core.Disposables;
using Engine.Injection;
using Engine.Scenes;
using Engine.Tasks;
using Game.Entities;
using Game.Upgrades;
using Game.World;

namespace Game.Customers;

/// <summary>
/// Keeps customers at the heaps of its entity's subtree: every heap with action places has as many live customers
/// as it has active places (at most <see cref="customersCountMax"/>), each made from a random template at a random
/// spawn place and paying 1 ÷ that number of the heap's payment; a customer that vanishes is replaced at once. When
/// the owned count of the entities beside it changes (a heap was bought), it looks again one frame later.
/// </summary>
public sealed class CustomersManager : EntityBehaviour
{
    [Authored] public SceneObject[] customerTemplates = [];
    [Authored] public Transform[] spawnPlaces = [];
    [Authored] public int customersCountMax = 3;

    private static readonly IReadOnlySet<Customer> NoCustomers = new HashSet<Customer>();
    private readonly List<Entity> customerDestinations = [];
    private readonly Dictionary<Entity, ActionPlace[]> actionPlaces = [];
    private readonly Dictionary<Entity, HashSet<Customer>> destinedCustomers = [];
    private readonly HashSet<Customer> customers = [];
    private IResolver? container;

    public override Severity ConfigSeverity => Severity.None;

    /// <summary>The heaps that have action places, in the order they were found.</summary>
    public IReadOnlyList<Entity> CustomerDestinations => customerDestinations;

    /// <summary>All live customers.</summary>
    public IReadOnlyCollection<Customer> Customers => customers;

    /// <summary>Raised for every new customer, after it has its destination.</summary>
    public event Action<Customer>? CustomerSpawned;

    [Inject]
    public void InjectContainer(IResolver resolver) => container = resolver;

    /// <summary>The live customers of <paramref name="destination"/> (empty when it has none).</summary>
    public IReadOnlySet<Customer> GetCustomers(Entity destination) =>
        destinedCustomers.TryGetValue(destination, out var set) ? set : NoCustomers;

    /// <summary>The action places found at <paramref name="destination"/> (empty when it is no destination).</summary>
    public IReadOnlyList<ActionPlace> GetActionPlaces(Entity destination) =>
        actionPlaces.TryGetValue(destination, out var places) ? places : [];

    protected override void Start() => StartAsync(DestroyCancellationToken).Forget();

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask StartAsync(CancellationToken token)
    {
        try { await FrameTasks.DelayFrames(2, token: token); }
        catch (OperationCanceledException) { return; }
        if (entity is null) return;
        foreach (var heap in entity.GetBehavioursInDescending<GarbageSpawner>())
        {
            if (heap.Entity is not { } destination || actionPlaces.ContainsKey(destination)) continue;
            var places = destination.SceneObject.GetComponentsInChildren<ActionPlace>(includeInactive: true);
            if (places.Length == 0) continue;
            customerDestinations.Add(destination);
            actionPlaces.Add(destination, places);
        }
        if (TryGetComponent<GradableEntitiesAccumulator>(out var accumulator) && accumulator.OwnedCount is { } owned)
            owned.Listen(_ => CheckCustomersNextFrame(), this);
        CheckCustomers();
    }

    /// <summary>Waits one frame (for places switched on by an ownership change to be active), then <see cref="CheckCustomers"/>.</summary>
    public void CheckCustomersNextFrame() => CheckNextFrameAsync(DestroyCancellationToken).Forget();

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask CheckNextFrameAsync(CancellationToken token)
    {
        try { await FrameTasks.NextFrame(token); }
        catch (OperationCanceledException) { return; }
        CheckCustomers();
    }

    /// <summary>Spawns the customers each heap lacks: as many as its active, enabled places, up to the maximum.</summary>
    public void CheckCustomers()
    {
        if (IsDestroyed || IsDestroying || container is null) return;
        for (var d = 0; d < customerDestinations.Count; d++)
        {
            var destination = customerDestinations[d];
            if (destination.IsDestroyed) continue;
            if (!destinedCustomers.TryGetValue(destination, out var set))
            {
                set = [];
                destinedCustomers.Add(destination, set);
            }
            var places = actionPlaces[destination];
            var active = 0;
            for (var i = 0; i < places.Length; i++)
                if (places[i].IsActiveAndEnabled) active++;
            var wanted = Math.Min(customersCountMax, active);
            while (set.Count < wanted)
                if (!TrySpawn(destination, places, set, wanted)) break;
        }
    }

    private bool TrySpawn(Entity destination, ActionPlace[] places, HashSet<Customer> set, int wanted)
    {
        if (customerTemplates.Length == 0 || spawnPlaces.Length == 0)
        {
            LogError(customerTemplates.Length == 0 ? "No customer templates" : "No spawn places");
            return false;
        }
        var template = customerTemplates[GameRandom.Shared.Next(0, customerTemplates.Length)];
        var spawnPlace = spawnPlaces[GameRandom.Shared.Next(0, spawnPlaces.Length)];
        SceneObject instance;
        if (template.TryGetComponent<Entity>(out var templateEntity))
        {
            // the customer reads the heap's configuration under the heap's id and rank
            templateEntity.Init(destination.Id, destination.Rank);
            try { instance = container!.Instantiate(template, destination.Transform, spawnPlace.Position, System.Numerics.Quaternion.Identity); }
            finally { templateEntity.Init(string.Empty, 0); }
        }
        else instance = container!.Instantiate(template, destination.Transform, spawnPlace.Position, System.Numerics.Quaternion.Identity);

        if (!instance.TryGetComponent<Customer>(out var customer) || customer.Transient is not { } transient)
        {
            LogError($"The customer template {template.Name} needs a Customer and a Transient");
            Engine.EngineObject.Destroy(instance);
            return false;
        }
        transient.Died += () =>
        {
            if (set.Remove(customer) && customers.Remove(customer)) CheckCustomers();
        };
        customer.Init(destination, places, 1f / wanted);
        set.Add(customer);
        customers.Add(customer);
        CustomerSpawned?.Invoke(customer);
        return true;
    }
}
