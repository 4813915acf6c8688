/*
 * Checks paying and earning through the exchange of a gameplay scene, above all buying a heap bit
 * by bit. Scene builds the entities and returns the exchange, the root entity's coins and the
 * heap's grade. A purchase has two halves that the caller must keep in step: paying a share of the
 * remaining price and adding the same share to LevelStat. The tests do this once by hand and then
 * through PayInSteps, with enough coins and with too few.
 */
using Core.PropertyTree;
using Core.Stats;
using Core.Trade;
using Engine.Assets;
using Engine.Injection;
using Engine.Scenes;
using Engine.UI;
using Game.Entities;
using Game.Scenes;
using Game.Tests.Entities;
using Game.Upgrades;
using static Game.Tests.Entities.EntityWorld;

namespace Game.Tests.Trade;

public sealed class SceneExchangeTests : IDisposable
{
    private readonly EntityWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// A gameplay scene scope (root, scene entity, a heap that costs 500 coins) whose exchange has the three
    /// brokers; the coins are the root entity's.
    /// </summary>
    private (Exchange Exchange, IStat Coins, EntityGrade Heap) Scene(double coins)
    {
        // Prices by level: 0 coins for level 0 and 500 for level 1, the last one.
        var grades = Node(Grade.IdGrades, Numbers("Coins", 0, 500));
        var root = Node(" ", Node("Heap", grades));
        root.UpdateParent(null);
        world.Config = root;
        world.Stats = DataAsset.Create<StatsInfo>(i => i.stats = [new StatInfo("Coins", StatInfo.NumberFormat.Precision0, SpriteSheet.Default.Get("coins"))]);

        var scopeObject = new SceneObject("SceneScope");
        // Inactive while it is assembled, so the scope does not build before its parent container
        // and entities are assigned.
        scopeObject.SetActive(false);
        var scope = scopeObject.AddComponent<SceneScope>();
        scope.ParentContainer = world.Container();
        var rootEntity = AddEntity<RootEntity>("Root", scopeObject.Transform);
        var scene = AddEntity<SceneEntity>("Town", rootEntity.Transform);
        var heap = AddEntity<Entity>("Heap", scene.Transform);
        var gradable = heap.SceneObject.AddComponent<GradableEntityBehaviour>();
        scope.rootEntity = rootEntity;
        scope.sceneEntity = scene;
        scopeObject.SetActive(true);
        world.Host.Step();

        // The coins belong to the root entity, not to the scene entity, so paying has to find them
        // further up.
        var wallet = rootEntity.Create("Coins");
        wallet.Value = coins;
        return (scope.Container!.Resolve<Exchange>(), wallet, gradable.SelfGrade!);
    }

    [Fact]
    public async Task Buying_a_heap_little_by_little_pays_what_the_coins_cover_and_keeps_the_fraction()
    {
        var (exchange, coins, heap) = Scene(coins: 200);
        Assert.True(heap.TryGetPriceNext(out var price));
        Assert.Equal("<sprite name=coins>\u00A0500", exchange.FormatFull(price));
        Assert.False(exchange.CanPay(price));

        // what standing on the heap's pad does: pay the covered share of what remains, and add it to the level
        var payment = price.Clone();
        // 200 coins of 500 cover 0.4 of the price.
        var part = exchange.GetPayablePart(payment);
        Assert.Equal(0.4, part, 12);
        // Multiply changes the wealth in place, which is why a clone is paid; the price itself is
        // checked below to be still 500.
        payment.Multiply(part);
        Assert.True(await exchange.PayAsync(payment));
        heap.LevelStat.Value += part;

        Assert.InRange(coins.Value, 0, 1e-12);
        Assert.Equal(500, ((StatWealth)price).Amount);
        // A fraction of 0.4 is kept as progress, while the whole level stays 0 and the heap is not
        // owned.
        Assert.Equal((0, false), (heap.Level, heap.IsOwned));
        Assert.Equal(0.4, heap.LevelProgress, 12);
        Assert.True(heap.TryGetPriceNext(out var rest));
        // What remains is 500 × (1 − 0.4) = 300.
        Assert.Equal(300, ((StatWealth)rest).Amount, 9);
        Assert.Equal(0d, exchange.GetPayablePart(rest), 12);
        Assert.False(await exchange.PayAsync(rest));

        await exchange.EarnAsync(new StatWealth("Coins", 300));
        Assert.True(exchange.CanPay(rest));
        Assert.True(await exchange.PayAsync(rest.Clone()));
        // Adds the missing 0.6, which fills the level; after the last grade there is no next
        // price.
        heap.LevelStat.Value += 1 - heap.LevelProgress;
        Assert.True(heap.IsOwned);
        Assert.InRange(coins.Value, 0, 1e-9);
        Assert.False(heap.TryGetPriceNext(out _));
        Assert.Empty(world.Log.Errors);
    }

    /// <summary>
    /// Steps of gradual buying as standing on the heap's pad pays them, each physics step of 0.02 s paying the next
    /// share (0.02 ÷ what remains of the level) of the remaining price; returns the steps taken until owned or stuck.
    /// </summary>
    private static async Task<int> PayInSteps(Exchange exchange, EntityGrade grade, int maxSteps)
    {
        const double step = 0.02;
        for (var steps = 0; steps < maxSteps; steps++)
        {
            // No next price means the last level is reached, so the count of steps so far is the
            // result.
            if (!grade.TryGetPriceNext(out var rest)) return steps;
            var progress = grade.LevelProgress;
            var payment = rest.Clone();
            var ratio = 1 - progress;
            // The share grows as the level fills: 0.02 at progress 0, but 0.04 at progress 0.5.
            var share = step / (1 - progress);
            if (ratio > share)
            {
                // The price is already that of the remainder, so the share is taken relative to
                // it. At progress 0.5 that is 0.04 ÷ 0.5 = 0.08 of 250, or 20 coins for 0.04 of
                // the level. Once the share reaches the remainder this branch is skipped and the
                // whole rest is paid.
                payment.Multiply(share / ratio);
                ratio = share;
            }
            var part = exchange.GetPayablePart(payment);
            // Too small a part is not paid, yet the step still counts, so a buyer without coins
            // runs on to maxSteps.
            if (part <= 1d / 4096) continue;
            if (part < 1)
            {
                payment.Multiply(part);
                // The level gets the same cut as the payment, otherwise it would rise by more than
                // was paid for.
                ratio *= part;
            }
            Assert.True(await exchange.PayAsync(payment), "Should be payable, but failed to pay");
            grade.LevelStat.Value += ratio;
        }
        return maxSteps;
    }

    /// <summary>
    /// With progress p growing by 0.02 ÷ (1 − p) a step, filling the level takes about 0.5 s, or 25
    /// steps of 0.02 s; the range leaves room for the steps being discrete.
    /// </summary>
    [Fact]
    public async Task With_coins_enough_a_heap_is_bought_in_half_a_second_of_steps()
    {
        var (exchange, coins, heap) = Scene(coins: 600);
        // about 1 ÷ 2 seconds: the shares grow as the level fills
        Assert.InRange(await PayInSteps(exchange, heap, maxSteps: 100), 25, 28);
        Assert.True(heap.IsOwned);
        Assert.Equal(1d, heap.LevelStat.Value);
        Assert.Equal(100, coins.Value, 9);
    }

    [Fact]
    public async Task Coins_for_part_of_the_price_buy_that_part_and_the_level_keeps_the_fraction()
    {
        var (exchange, coins, heap) = Scene(coins: 200);
        // The full 100 steps mean it got stuck: the coins ran out at 200 ÷ 500 = 0.4 of the level.
        Assert.Equal(100, await PayInSteps(exchange, heap, maxSteps: 100));
        Assert.False(heap.IsOwned);
        Assert.Equal(0.4, heap.LevelStat.Value, 9);
        Assert.InRange(coins.Value, 0, 1e-9);
        Assert.True(heap.TryGetPriceNext(out var rest));
        Assert.Equal(300, ((StatWealth)rest).Amount, 6);
    }

    [Fact]
    public void The_scene_pays_and_earns_the_root_entity_coins_and_creates_what_nobody_has()
    {
        var (exchange, coins, _) = Scene(coins: 30);
        exchange.Pay(new StatWealth("Coins", 10));
        // No entity has "Gems", so earning them must create the stat without logging an error. The
        // coins end at 30 − 10 + 5 = 25.
        exchange.Earn(new CompositeWealth([new StatWealth("Coins", 5), new StatWealth("Gems", 2)]));
        Assert.Equal(25, coins.Value);
        Assert.Equal("<sprite name=wealth-free>", exchange.GetIconLabel(new FreeWealth()));
        Assert.Empty(world.Log.Errors);
        Assert.Empty(world.Log.Exceptions);
    }
}
