/*
 * Plays whole customer visits around a heap: spawning, queueing, taking a place when the heap is
 * empty, paying when it refills, vanishing and being replaced. The constructor sets up floor and
 * configuration; each test then calls Build, which assembles the zone, heap, places, queue and
 * manager and starts the world last. From there tests step frames, empty or refill the heap, and
 * wait with Until for a phase or an event. Many of them end by checking that nothing was logged as
 * an error.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Injection;
using Engine.Navigation;
using Engine.Scenes;
using Engine.Splines;
using Game.Characters;
using Game.Customers;
using Game.Entities;
using Game.Upgrades;
using Game.World;
using static Game.Tests.Entities.EntityWorld;
using static Game.Tests.World.HeapWorld;

namespace Game.Tests.Customers;

/// <summary>
/// A 40 × 40 floor with Scene / Zone (a customers manager with one spawn place at (−10, 0, 0)) / Heap of rank 1 at the
/// origin: 4 pieces "A", refilled 3 s after it was emptied, with action places at (±2, 0, 0), a queue along a straight
/// path from (0, 0, −2) to (0, 0, −8) and a stack for "Coins" at (3, 0, 3). Customers pay Heap/Customer/exitSpawn/Coins
/// = [0, 10] and walk at 8 m/s. One frame is one physics step of 0.02 s.
/// </summary>
public sealed class CustomersTests : IDisposable
{
    /// <summary>
    /// Build puts the only spawn place here, and a test compares a replacement's position with it.
    /// </summary>
    private static readonly Vector3 SpawnPosition = new(-10f, 0f, 0f);
    private readonly Game.Tests.World.HeapWorld world;
    private readonly SceneEntity scene;
    private Entity zone = null!;
    private Entity heapEntity = null!;
    private GarbageSpawner heap = null!;
    private ResourcesSpawner stacks = null!;
    private CustomersManager manager = null!;
    private DependencyScope container = null!;
    /// <summary>
    /// Filled by Build in index order, so places[0] is the one the front customer is expected to
    /// take.
    /// </summary>
    private readonly List<ActionPlace> places = [];

    public CustomersTests()
    {
        world = new Game.Tests.World.HeapWorld();
        world.Spawns = SpawnsOf(Piece, "A", "Coins");
        // Until converts seconds to frames with the same 0.02, so the two values have to change
        // together.
        world.Host.FrameTime = 0.02f;
        new SceneObject("Floor").AddComponent<NavMeshSurface>().Size = new Vector2(40f, 40f);
        scene = Scene();
        // Lists are read by rank, so the heap of rank 1 takes the second entries: four pieces and
        // ten coins. "Short" has no entry for that rank and so must not show up in what a customer
        // pays.
        world.Configure(
            Node("Heap",
                Node("GarbageSpawn",
                    Node("Group1", Strings(GarbageSpawner.IdSkin, "A", "A"), Numbers(GarbageSpawner.IdCountMax, 0, 4)),
                    Numbers(GarbageSpawner.IdReplenishPeriod, 3, 3)),
                Node("Customer", Node(Customer.IdExitSpawn, Numbers("Coins", 0, 10), Numbers("Short", 1)))),
            Node("Grades", Node("Heap", Numbers("Coins", 0, 100))));
    }

    public void Dispose() => world.Dispose();

    private static void Piece(SceneObject template) => template.AddComponent<Transient>();

    /// <summary>The customer's template: a walker with an agent, an animator, a human, a transient and the customer.</summary>
    private static SceneObject Template(bool customer = true, bool character = true)
    {
        // The two switches leave out one component each, for the tests of a template without a
        // customer and of a visit that cannot walk.
        var template = SceneObject.CreateTemplate("Visitor");
        template.AddComponent<Entity>();
        var agent = template.AddComponent<NavMeshAgent>();
        // High speed and acceleration keep walks short: the ten metres from the spawn place take
        // little over a second, which the time limits in the tests count on.
        agent.Speed = 8f;
        agent.Acceleration = 100f;
        agent.AngularSpeed = 720f;
        agent.Radius = 0.3f;
        var animator = template.AddComponent<Animator>();
        if (character) template.AddComponent<Character>().animator = animator;
        template.AddComponent<Human>().animator = animator;
        template.AddComponent<Transient>();
        if (customer) template.AddComponent<Customer>();
        return template;
    }

    /// <summary>
    /// Assembles everything first and starts the world at the end, so components find their fields
    /// and siblings complete. The switches remove the queue or the coin stack, or make the heap one
    /// that has to be owned first.
    /// </summary>
    private void Build(int placesCount = 2, int max = 3, bool queue = true, bool gradable = false, SceneObject[]? templates = null, bool stack = true)
    {
        zone = AddEntity<Entity>("Zone", scene.Transform);
        heapEntity = AddEntity<Entity>("Heap", zone.Transform, 1);
        heap = heapEntity.SceneObject.AddComponent<GarbageSpawner>();
        var bounds = new SceneObject("Bounds", heapEntity.Transform);
        var box = bounds.AddComponent<Engine.Physics.BoxCollider>();
        box.Size = new Vector3(1f, 0.4f, 1f);
        box.IsTrigger = true;
        heap.spawnBounds = box;
        stacks = heapEntity.SceneObject.AddComponent<ResourcesSpawner>();
        if (stack)
        {
            var tray = new SceneObject("Tray", heapEntity.Transform).Transform;
            tray.Position = new Vector3(3f, 0f, 3f);
            stacks.spawnPlaces = [new ResourcesSpawner.SpawnStack { id = "Coins", place = tray, size = new Vector2(1f, 1f), offset = new Vector3(0.5f, 0.5f, 0.5f) }];
        }
        // Without this behaviour the heap counts as owned from the start; with it, the places stay
        // off until its level is raised.
        if (gradable) heapEntity.SceneObject.AddComponent<GradableEntityBehaviour>();
        var placesObject = new SceneObject("Places", heapEntity.Transform);
        for (var i = 0; i < placesCount; i++)
        {
            var place = new SceneObject("Place " + i, placesObject.Transform);
            // Even indexes go left and odd ones right, and integer division moves each pair 1.5
            // further along Z: index 3 lands at (2, 0, 1.5).
            place.Transform.Position = new Vector3(i % 2 == 0 ? -2f : 2f, 0f, i / 2 * 1.5f);
            places.Add(place.AddComponent<ActionPlace>());
        }
        // The common parent is the target, so owning the heap switches all its places together.
        heapEntity.SceneObject.AddComponent<ActiveWhileOwned>().targets = [placesObject];
        if (queue)
        {
            var line = new SceneObject("Queue", heapEntity.Transform);
            // The path is 6 m long, and its first knot is the front of the queue.
            line.AddComponent<SplinePath>().knots = [new Vector3(0f, 0f, -2f), new Vector3(0f, 0f, -8f)];
            line.AddComponent<Queue>();
        }
        zone.SceneObject.AddComponent<GradableEntitiesAccumulator>();
        var spawn = new SceneObject("Spawn", zone.Transform).Transform;
        spawn.Position = SpawnPosition;
        manager = zone.SceneObject.AddComponent<CustomersManager>();
        manager.customerTemplates = templates ?? [Template()];
        manager.spawnPlaces = [spawn];
        manager.customersCountMax = max;
        container = world.Start(scene);
    }

    /// <summary>
    /// Asks the manager on each use, so a test that wants to follow particular customers has to
    /// keep them in a local.
    /// </summary>
    private IReadOnlySet<Customer> Customers => manager.GetCustomers(heapEntity);

    /// <summary>
    /// Sorts by position in the queue, front first; customers without a ticket go last.
    /// </summary>
    private Customer[] Ordered() => [.. Customers.OrderBy(c => c.Ticket?.Index ?? int.MaxValue)];

    private void EmptyHeap()
    {
        // Loops over a copy because dying pieces may leave the spawner's collection meanwhile. The
        // step that follows lets the heap react to being empty.
        foreach (var piece in heap.Instances.ToArray()) piece.GetComponent<Transient>()!.IsAlive.Value = false;
        world.Host.Step();
    }

    /// <summary>
    /// Tests the condition before each step, so one that already holds returns 0 without moving
    /// time; otherwise the result is the simulated time waited. A limit of 5 s means about 250
    /// frames. On a timeout Assert.Fail throws, with phases, positions and logged errors in its
    /// message.
    /// </summary>
    private float Until(Func<bool> done, float seconds, string what)
    {
        var steps = (int)(seconds / 0.02f);
        for (var i = 0; i < steps; i++)
        {
            if (done()) return i * 0.02f;
            world.Host.Step();
        }
        Assert.Fail($"{what} not within {seconds} s; customers: {string.Join(", ", Customers.Select(c => $"{c.Phase} at {c.Transform.Position}"))}; errors: {string.Join(" | ", world.Log.Errors)}");
        return seconds;
    }

    /// <summary>
    /// Adds up the amounts on the coin objects themselves, and gives zero while there are none.
    /// </summary>
    private double CoinsOnStack() =>
        stacks.TryGetInstances("Coins", out var coins) ? coins.Sum(c => c.GetComponent<Collectable>()!.GetAmount("Coins")) : 0d;

    /// <summary>
    /// The expected number is the smaller of places and maximum: four places with a maximum of
    /// three give three customers.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 2)]
    [InlineData(4, 3, 3)]
    [InlineData(1, 3, 1)]
    public void A_heap_keeps_as_many_customers_as_its_active_places_up_to_the_maximum_each_paying_its_share(int placesCount, int max, int expected)
    {
        Build(placesCount, max);
        world.Host.Step(3);
        Assert.Equal(expected, Customers.Count);
        Assert.All(Customers, c => Assert.Equal(1f / expected, c.ExitSpawnRatio));
        // Every customer carries the full 10; the ratio checked above turns it into a share when
        // paying.
        Assert.All(Customers, c => Assert.Equal([("Coins", 10d)], c.ExitSpawn));
        Assert.All(Customers, c => Assert.Same(heapEntity, c.Destination));
        // Both sides are sorted by hash code only to compare them as sets. With one heap, its
        // customers are all the manager has.
        Assert.Equal(Customers.OrderBy(c => c.GetHashCode()), manager.Customers.OrderBy(c => c.GetHashCode()));
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void Customers_queue_while_the_heap_is_full_act_while_it_is_empty_and_pay_their_halves_when_it_refills()
    {
        Build();
        // Long enough for both to walk from the spawn place and settle in the queue.
        world.Host.StepSeconds(3f);
        var customers = Ordered();
        Assert.Equal(2, customers.Length);
        Assert.All(customers, c => Assert.Equal(CustomerPhase.Queueing, c.Phase));
        Assert.Equal([0, 1], customers.Select(c => c.Ticket!.Index));
        // the front one stands at the start of the path, the next one a metre behind, both facing the front
        Assert.True(Vector3.Distance(customers[0].Transform.Position, new Vector3(0f, 0f, -2f)) < 0.1f, $"{customers[0].Transform.Position}");
        Assert.True(Vector3.Distance(customers[1].Transform.Position, new Vector3(0f, 0f, -3f)) < 0.1f, $"{customers[1].Transform.Position}");
        Assert.True(Vector3.Dot(customers[1].Transform.Forward, Vector3.UnitZ) > 0.9f, $"{customers[1].Transform.Forward}");

        var willPay = new List<Customer>();
        // Subscribed before the heap is emptied, so no payment can be missed.
        foreach (var customer in customers) customer.WillSpawnExit += willPay.Add;
        EmptyHeap();
        Until(() => customers.All(c => c.Human!.IsActing), 5f, "both acting");
        // the front one takes the first place
        Assert.Same(places[0], customers[0].Place);
        Assert.Same(customers[0].Human, places[0].Actor.Value);
        Assert.Same(places[1], customers[1].Place);
        Assert.True(customers[0].Human!.animator!.GetBool(Human.IdAction));
        // Acting alone brings no coins; they are due only once the heap has refilled.
        Assert.Equal(0d, CoinsOnStack());

        // The refill is due 3 s after the heap was emptied, and some of that has already passed
        // while the customers walked.
        Until(() => heap.IsFilled.Value, 5f, "the refill");
        Until(() => willPay.Count == 2, 5f, "both paying");
        Assert.All(customers, c => Assert.False(c.Human!.animator!.GetBool(Human.IdAction)));
        Until(() => CoinsOnStack() >= 10d - 1e-9, 5f, "the payment");
        Assert.Equal(10d, CoinsOnStack(), 9);
        // two customers, five coins of one each: half of 10 apiece
        Assert.Equal(10, stacks.GetInstancesCount("Coins"));

        Until(() => customers.All(c => c.IsDestroyed), 10f, "both vanishing");
        // Two again, but none of the earlier ones: each customer that vanished has been replaced.
        Assert.Equal(2, Customers.Count);
        Assert.DoesNotContain(Customers, c => customers.Contains(c));
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void The_second_in_line_leaves_only_after_the_front_one_and_moves_up_to_the_front()
    {
        Build(placesCount: 1, max: 3);
        world.Host.StepSeconds(2f);
        var lone = Customers.Single();
        // a second visitor queues behind the one the manager keeps
        var template = manager.customerTemplates[0];
        // Gives the template the heap's id and rank, since this visitor is made by hand and not by
        // the manager.
        template.GetComponent<Entity>()!.Init("Heap", 1);
        var extra = container.Instantiate(template, heapEntity.Transform, SpawnPosition, Quaternion.Identity).GetComponent<Customer>()!;
        // A ratio of 1 means the full payment. The manager does not count this visitor, which is
        // why the single customer it keeps could be fetched above.
        extra.Init(heapEntity, places, 1f);
        world.Host.StepSeconds(2f);
        Assert.Equal(0, lone.Ticket!.Index);
        Assert.Equal(1, extra.Ticket!.Index);

        EmptyHeap();
        var order = new List<Customer>();
        // The condition runs on every frame, so it also records who starts acting and in which
        // order.
        Until(() =>
        {
            foreach (var c in new[] { lone, extra })
                if (c.Phase == CustomerPhase.Acting && !order.Contains(c)) order.Add(c);
            return lone.Phase == CustomerPhase.Acting;
        }, 3f, "the front one acting");
        Assert.Equal([lone], order);
        // the one place is taken: the other is now at the front and waits there
        Assert.Equal(CustomerPhase.Queueing, extra.Phase);
        // The index dropped from 1 to 0 when the front customer left, though the second has no
        // place to go to.
        Assert.Equal(0, extra.Ticket!.Index);
        world.Host.StepSeconds(1f);
        Assert.Equal(CustomerPhase.Queueing, extra.Phase);
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void A_customer_that_vanishes_is_replaced_in_the_same_call()
    {
        Build();
        world.Host.Step(3);
        var gone = Customers.First();
        var spawned = new List<Customer>();
        // Attached after the first customers appeared, so it hears only the replacement.
        manager.CustomerSpawned += spawned.Add;
        gone.Transient!.DieImmediately();
        // No step lies between the death and these checks, so the replacement must have been made
        // during the call.
        Assert.Equal(2, Customers.Count);
        Assert.DoesNotContain(gone, Customers);
        var replacement = Assert.Single(spawned);
        Assert.Contains(replacement, Customers);
        Assert.Equal(SpawnPosition, replacement.Transform.Position);
        Assert.Same(heapEntity.Transform, replacement.Transform.Parent);
    }

    [Fact]
    public void A_place_whose_actor_vanished_counts_as_free_and_is_taken_again()
    {
        Build(placesCount: 1);
        world.Host.StepSeconds(2f);
        var first = Customers.Single();
        EmptyHeap();
        Until(() => first.Human!.IsActing, 3f, "acting");
        Assert.False(places[0].IsFree);
        // The customer dies while holding the place, without a chance to leave it in the usual
        // way.
        first.Transient!.DieImmediately();
        world.Host.Step();
        // A place is free when its actor is gone, not only when it has none.
        Assert.True(places[0].IsFree);
        Assert.True(first.IsDestroyed);
        var second = Customers.Single();
        Until(() => second.Human!.IsActing, 5f, "the replacement acting");
        Assert.Same(second.Human, places[0].Actor.Value);
    }

    [Fact]
    public void Owning_a_heap_switches_its_places_on_and_customers_appear_a_frame_later()
    {
        Build(gradable: true);
        world.Host.Step(4);
        // The heap is not owned yet, so its places are inactive and there is nobody to spawn for.
        Assert.Empty(Customers);
        Assert.All(places, p => Assert.False(p.IsActiveAndEnabled));

        heapEntity.TryGetBehaviour<GradableEntityBehaviour>(out var gradable);
        // Raising the level to one is what makes the heap owned.
        gradable!.SelfGrade!.LevelStat.Value = 1d;
        // Still empty in the same frame: the spawning waits for the next step.
        Assert.Empty(Customers);
        world.Host.Step();
        Assert.Equal(2, Customers.Count);
        Assert.All(places, p => Assert.True(p.IsActiveAndEnabled));
    }

    [Fact]
    public void Without_a_queue_customers_walk_to_the_heap_and_back_and_pay_nothing()
    {
        // With no queue there is nothing to wait in, so the visit is only a walk there and back.
        Build(placesCount: 1, queue: false);
        world.Host.Step(3);
        var customer = Customers.Single();
        var nearest = float.MaxValue;
        Until(() =>
        {
            // The distance is sampled on every frame to catch the closest approach, and skipped
            // once the customer is destroyed.
            if (!customer.IsDestroyed) nearest = MathF.Min(nearest, Vector3.Distance(customer.Transform.Position, heapEntity.Transform.Position));
            return customer.IsDestroyed;
        }, 10f, "the visit");
        Assert.True(nearest < 0.6f, $"{nearest}");
        Assert.Equal(0d, CoinsOnStack());
        // The one left is the replacement for the customer that finished its visit.
        Assert.Single(Customers);
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void A_failing_visit_is_logged_the_customer_vanishes_and_is_replaced()
    {
        // without a character the customer cannot walk
        Build(placesCount: 1, templates: [Template(character: false)]);
        world.Host.Step(3);
        var first = Customers.Single();
        // These frames let the visit start, fail and remove the customer.
        world.Host.Step(3);
        Assert.True(first.IsDestroyed);
        Assert.Contains(world.Log.Errors, e => e.Contains("@Customer: While run exception InvalidOperationException occurred:"));
        // The replacement comes from the same template, but the place is still filled again after
        // a failure.
        Assert.Single(Customers);
        Assert.DoesNotContain(first, Customers);
    }

    [Fact]
    public void A_template_without_a_customer_is_reported_and_spawns_nothing_more()
    {
        Build(placesCount: 2, templates: [Template(customer: false)]);
        world.Host.Step(3);
        Assert.Empty(Customers);
        // Two places are open, yet the error is expected exactly once and not again for each place
        // or frame.
        Assert.Single(world.Log.Errors, e => e.Contains("Zone#0@CustomersManager: The customer template Visitor needs a Customer and a Transient"));
    }

    [Fact]
    public void A_heap_refilled_while_its_customer_walks_to_the_place_ends_the_action_and_the_customer_pays()
    {
        Build(placesCount: 1);
        world.Host.StepSeconds(2f);
        var customer = Customers.Single();
        EmptyHeap();
        Until(() => customer.Phase == CustomerPhase.Acting, 2f, "leaving the queue");
        // The acting phase begins on leaving the queue, while IsActing turns true only at the
        // place, so this catches the customer on its way.
        Assert.False(customer.Human!.IsActing);
        // Refills at once instead of after the 3 s period, before the customer can arrive.
        heap.SpawnRest();
        Until(() => customer.Phase == CustomerPhase.Paying, 1f, "paying");
        Assert.False(customer.Human.IsActing);
        // A lone customer has a ratio of 1, so the full ten coins are expected even though it
        // never acted.
        Until(() => CoinsOnStack() >= 10d - 1e-9, 5f, "the payment");
        Assert.Empty(world.Log.Errors);
    }
}
