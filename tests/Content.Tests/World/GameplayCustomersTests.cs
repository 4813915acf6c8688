/*
 * Follows two customers through a whole visit to the field's first heap: they queue while it is
 * full, act beside it once the player has emptied it, pay when it refills, and vanish. GameplayRun
 * starts the game and moves the player, and each stage is awaited before the next begins, so the
 * order of the steps matters. Coins are counted by what lies on the heap's tray, then by what
 * reaches the player.
 */
using System.Numerics;
using Content.Scenes;
using Content.Tests.Gameplay;
using Engine.Logging;
using Engine.Scenes;
using Game.Customers;
using Game.World;

namespace Content.Tests.World;

/// <summary>The real gameplay scene, headless: customers at the field's first heap.</summary>
public sealed class GameplayCustomersTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "heapsweep-customers-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingLogSink log = new();

    public GameplayCustomersTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void An_owned_heap_emptied_by_the_player_gets_customers_who_act_while_it_is_clean_and_pay_when_it_refills()
    {
        using var run = new GameplayRun(folder, log);
        var managers = run.Scene.GetComponentsInChildren<CustomersManager>();
        Assert.Equal(2, managers.Length);
        var field = managers.Single(m => m.Entity!.Id == GameplayZones.FieldId);
        var heap = run.Heap(1);
        var destination = heap.Entity!;
        var stacks = heap.GetComponent<ResourcesSpawner>()!;
        // Asks the manager anew at each call, so the result changes as customers come and go.
        Customer[] Visitors() => [.. field.GetCustomers(destination)];
        string Describe(IEnumerable<Customer> customers) => string.Join(", ", customers.Select(c => $"{c.Phase} at {c.Transform.Position}"));

        // the customers walk from their stops and wait in the queue while the heap is full
        run.StepUntil(() => Visitors().Length == 2 && Visitors().All(c => c.Ticket is { } t && Vector3.Distance(c.Transform.Position, t.Placement.Position) < 0.5f),
            "two customers in the queue", gameSeconds: 20f);
        // From here on the same two customers are followed, whoever else the manager sends later.
        var visitors = Visitors();
        Assert.All(visitors, c => Assert.Equal(CustomerPhase.Queueing, c.Phase));
        Assert.All(visitors, c => Assert.Equal(0.5f, c.ExitSpawnRatio));
        // Tickets are numbered from 0 and not shared, so two customers hold 0 and 1, in either
        // order.
        Assert.Equal([0, 1], visitors.Select(c => c.Ticket!.Index).Order());

        // the player vacuums the heap empty; the customers take the places beside it
        run.BringVacuumOver(heap.Transform.Position, "the first heap");
        run.StepUntil(() => !heap.HasInstances, "the heap to be empty", gameSeconds: 30f);
        run.StepUntil(() => visitors.All(c => c.Human!.IsActing), $"both acting ({Describe(visitors)})", gameSeconds: 10f);
        Assert.All(visitors, c => Assert.NotNull(c.Place));
        // Each has a place of its own; two customers on one place would be a double booking.
        Assert.NotSame(visitors[0].Place, visitors[1].Place);

        // away from the tray, so that nothing is swallowed from it before it is counted
        run.WalkTo(new Vector3(2f, 0f, 1f), 0.5f, "a walk away");
        // The heap's own clean-up reward may lie on the tray already, so the payment is measured
        // as a rise over this amount.
        var before = TrayCoins(stacks);
        var paid = 0;
        // Subscribed before the refill, since the event is raised as a customer pays and an
        // earlier one would be missed.
        foreach (var visitor in visitors) visitor.WillSpawnExit += _ => paid++;
        run.StepUntil(() => heap.IsFilled.Value, "the refill", gameSeconds: heap.ReplenishPeriod + 5f);
        // A bounded loop instead of StepUntil, so that a shortfall reaches the assertion below
        // with its detailed message. The two payments together make 10 coins; the 1e-6 allows for
        // rounding in the sum.
        for (var i = 0; i < 900 && TrayCoins(stacks) < before + 10d - 1e-6; i++) run.Host.Step();
        Assert.True(TrayCoins(stacks) >= before + 10d - 1e-6, $"the payment: {paid} paid, the tray holds {TrayCoins(stacks)} in {stacks.GetInstancesCount("Coins")} pieces, {before} before; {Describe(visitors)}; coins {run.Coins}");
        Assert.Equal(2, paid);
        run.StepUntil(() => visitors.All(c => c.IsDestroyed), $"the customers vanishing ({Describe(visitors)})", gameSeconds: 40f);
        // The first two are destroyed by now, so these are new customers who took their turn at
        // the refilled heap.
        Assert.Equal(2, field.GetCustomers(destination).Count);

        // the player takes what lies on the tray
        var wallet = run.Coins;
        // Read before the walk, because the vacuum empties the tray on arrival; the wallet must
        // grow by at least this much.
        var tray = TrayCoins(stacks);
        run.WalkUntil(stacks.GetPlacement("Coins").Place.Position, 0.3f, () => run.Coins >= wallet + tray - 1e-6, "the coins on the tray");
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Adds up the amounts and not the pieces, leaves out pieces already destroyed but still
    /// listed, and gives 0 when the spawner has no coins to list.
    /// </summary>
    private static double TrayCoins(ResourcesSpawner stacks) =>
        stacks.TryGetInstances("Coins", out var pieces) ? pieces.Where(p => !p.IsDestroyed).Sum(p => p.GetComponent<Collectable>()!.GetAmount("Coins")) : 0d;
}
