/*
 * Checks how an accepted intent turns coins and gems into a level of the heap, frame by frame, and
 * what interrupts that. The tests that pay build a world with a chosen price and purse, stand on
 * the pad until payment starts, then step frames and compare the level stat with what is left in
 * the purse. The level stat runs from 0 to 1 and keeps fractions, so a half-paid heap can be
 * resumed. The refusal test swaps in a broker of its own, which the static constructor registers
 * by type.
 */
using Core.PropertyTree;
using Core.Trade;
using Engine.Injection;
using Game.Intents;
using static Game.Tests.Entities.EntityWorld;

namespace Game.Tests.Intents;

public sealed class UpgradeEntityIntentTests : IDisposable
{
    private readonly IntentWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>Steps on the pad and stands until the intent is accepted (1 s), the first payment made in that frame.</summary>
    private void StandUntilAccepted()
    {
        // StepOn already runs one frame, so 49 more make 50 frames of 0.02 s. Payment is still off
        // then and on after the 51st; checking both sides pins the start to one frame.
        world.StepOn();
        world.Steps(49);
        Assert.False(world.Pad.IsPaying);
        world.Steps();
        Assert.True(world.Pad.IsPaying);
    }

    [Fact]
    public void With_coins_enough_the_heap_is_bought_in_half_a_second_of_growing_shares()
    {
        world.Build(coins: 600);
        Assert.Equal("<sprite name=coins>\u00A0500", world.Price);
        StandUntilAccepted();
        // the first physics step pays 2 % and the level is 0.02; the next pays 0.02 ÷ 0.98 of a level
        var steps = 1;
        // Waits for the first payment if it has not been made yet; the limit of 5 keeps a pad that
        // never pays from hanging the test.
        while (world.Grade.LevelStat.Value == 0d && steps < 5) { world.Steps(); steps++; }
        Assert.Equal(0.02, world.Grade.LevelStat.Value, 7);
        Assert.Equal(590, world.Coins.Value, 5);
        world.Steps();
        Assert.Equal(0.02 + 0.02 / 0.98, world.Grade.LevelStat.Value, 7);
        // The step is divided by the part still unpaid, so shares grow: 0.02 + 0.020408 = 0.040408
        // of a level, which is 20.204 coins and leaves 579.796.
        Assert.Equal(600 - 500 * (0.02 + 0.02 / 0.98), world.Coins.Value, 4);
        Assert.Equal(2, world.EffectsMade("Coins"));

        var taken = 2;
        // Starts at 2 for the payments already made, so that it ends as the number of payments and
        // can be compared with the number of effects below.
        while (!world.Grade.IsOwned && taken < 100) { world.Steps(); taken++; }
        // about 1 ÷ (2 × 1) seconds
        Assert.InRange(taken * IntentWorld.Step, 0.48f, 0.56f);
        Assert.Equal(1d, world.Grade.LevelStat.Value, 12);
        Assert.Equal(100, world.Coins.Value, 6);
        // the loop sees the last level on its next step and ends
        world.Steps();
        Assert.False(world.Pad.IsPaying);
        Assert.Equal(string.Empty, world.Price);
        Assert.Equal(taken, world.EffectsMade("Coins"));
        Assert.Empty(world.World.Log.Errors);
    }

    [Fact]
    public void A_faster_pad_buys_in_proportionally_less_time()
    {
        world.Build(coins: 600, speedMultiplier: 2f);
        StandUntilAccepted();
        var taken = 1;
        while (!world.Grade.IsOwned && taken < 100) { world.Steps(); taken++; }
        // Twice the speed halves the 0.5 s to about 0.25 s, that is 11 to 15 steps within this
        // range.
        Assert.InRange(taken * IntentWorld.Step, 0.22f, 0.3f);
    }

    [Fact]
    public void Coins_for_part_of_a_share_pay_that_part_and_the_level_keeps_the_fraction_after_leaving()
    {
        // 40 % of the first share (2 % of 500 = 10 coins)
        world.Build(coins: 4);
        StandUntilAccepted();
        world.Steps(10);
        // 4 of 10 coins pay 0.4 of the 0.02 share: level 0.008, the same as 4 ÷ 500. The later
        // steps find no coins and send off no effect.
        Assert.Equal(0.4 * 0.02, world.Grade.LevelStat.Value, 9);
        Assert.InRange(world.Coins.Value, 0, 1e-9);
        Assert.Equal(1, world.EffectsMade("Coins"));
        // nothing left to pay with: the loop waits
        Assert.True(world.Pad.IsPaying);

        world.Coins.Value = 200;
        // The player never left, so the waiting loop goes on by itself once coins arrive; the
        // label then shows the rest, 500 − 204 = 296.
        world.Steps(200);
        // 204 coins of 500 paid in all
        Assert.Equal(0.408, world.Grade.LevelStat.Value, 6);
        Assert.InRange(world.Coins.Value, 0, 1e-9);
        Assert.Equal("<sprite name=coins>\u00A0296", world.Price);

        world.StepOff();
        Assert.False(world.Pad.IsPaying);
        world.Coins.Value = 50;
        world.Steps(20);
        // Level counts whole levels and stays 0, while the stat keeps the paid fraction.
        Assert.Equal(0, world.Grade.Level);
        Assert.Equal(0.408, world.Grade.LevelStat.Value, 6);
        Assert.Equal(50, world.Coins.Value);
        Assert.Empty(world.World.Log.Errors);
    }

    [Fact]
    public void Walking_on_the_pad_takes_the_acceptance_back_and_stops_paying()
    {
        world.Build(coins: 600);
        StandUntilAccepted();
        world.Steps(5);
        world.Walk(new System.Numerics.Vector3(2f, 0f, 0f));
        world.Steps();
        Assert.False(world.Pad.IsPaying);
        var paid = world.Grade.LevelStat.Value;
        // Five growing shares add up to about 0.104 and six to about 0.127.
        Assert.InRange(paid, 0.1, 0.2);
        world.Steps(20);
        Assert.Equal(paid, world.Grade.LevelStat.Value);
        // the progress drained to about 0.3: standing 0.7 s accepts again, and the rest is paid
        world.Walk(default);
        // 80 steps are 1.6 s: about 0.7 s to refill the progress and about 0.4 s to pay the
        // remaining level, with room to spare.
        world.Steps(80);
        Assert.True(world.Grade.IsOwned);
    }

    [Fact]
    public void A_price_of_coins_and_gems_pays_both_in_one_payment_with_an_effect_for_each()
    {
        world.Build(price: g => g.Insert(0, Node("Price1", Number("Coins", 100), Number("Gems", 10))), coins: 100);
        world.Gems.Value = 10;
        StandUntilAccepted();
        world.Steps(60);
        Assert.True(world.Grade.IsOwned);
        Assert.Equal((0d, 0d), (Math.Round(world.Coins.Value, 9), Math.Round(world.Gems.Value, 9)));
        Assert.Equal(world.EffectsMade("Coins"), world.EffectsMade("Gems"));
        Assert.InRange(world.EffectsMade("Coins"), 24, 28);
        // the effects are gone after their flight; the landed pieces wait, switched off, for the next payment
        world.Steps(60);
        Assert.Equal(0, world.EffectsAlive);
        // Coin and gem flights are equal in number, so twice the coin flights is the total; as
        // many pieces as flights means that none was reused during this purchase and none
        // destroyed after landing.
        Assert.Equal(world.EffectsMade("Coins") * 2, world.EffectPieces);
    }

    [Fact]
    public void Switching_the_pad_off_under_the_player_stops_paying_and_discards_the_intent()
    {
        world.Build(coins: 600);
        var intended = new List<bool>();
        world.Pad.intended.AddListener(intended.Add);
        StandUntilAccepted();
        world.Steps(3);
        var message = world.Last<IntentMessage>();
        world.Pad.SceneObject.SetActive(false);
        // No frame runs between switching off and these checks, so the cleanup must happen within
        // SetActive itself.
        Assert.False(world.Pad.IsPaying);
        Assert.Equal(IntentMessage.State.Discarded, message.CurrentState);
        Assert.Null(world.Pad.Player);
        Assert.Equal([true, false], intended);
        var paid = world.Grade.LevelStat.Value;
        world.Steps(10);
        Assert.Equal(paid, world.Grade.LevelStat.Value);
    }

    [Fact]
    public void A_pad_whose_entity_has_no_grade_switches_itself_off()
    {
        world.Build(gradable: false);
        Assert.False(world.Pad.SceneObject.ActiveSelf);
        Assert.Empty(world.World.Log.Errors);
    }

    [Fact]
    public void A_refused_payment_is_logged_and_tried_again_on_the_next_step()
    {
        // Must be set before the pad starts paying, as each attempt counts it down.
        RefusingBroker.Refusals = 2;
        world.Build(coins: 600, exchange: c => c.brokers = [new FreeBrokerConfig(), new RefusingBrokerConfig(), new CompositeBrokerConfig()]);
        StandUntilAccepted();
        // With the frame of acceptance this makes three attempts: two refused, which leave the
        // level alone, and a third that pays.
        world.Steps(2);
        Assert.Equal(["Should be payable, but failed to pay", "Should be payable, but failed to pay"], world.World.Log.Errors);
        // the same 2 % share after the refusals
        Assert.Equal(0.02, world.Grade.LevelStat.Value, 7);
    }

    private sealed class RefusingBrokerConfig : IBrokerConfig;

    /// <summary>Pays coins from the scene entity, but refuses its first <see cref="Refusals"/> payments.</summary>
    private sealed class RefusingBroker : IBroker
    {
        /// <summary>
        /// Static because the test registers only the type and holds no instance to set it on.
        /// </summary>
        public static int Refusals;
        public Type WealthType => typeof(StatWealth);
        public string GetIconLabel(IWealth wealth) => "<sprite name=coins>";
        public string FormatAmount(IWealth wealth) => ((StatWealth)wealth).Amount.ToString("0");
        public bool CanPay(IWealth price) => true;
        /// <summary>
        /// Reporting the whole share as payable makes the pad attempt the payment, so the failure
        /// can come only from Pay.
        /// </summary>
        public double GetPayablePart(IWealth wealth) => 1d;

        public void Pay(IWealth price, Action<IWealth?, bool>? resultHandler)
        {
            // Compares before counting down: 2 and 1 refuse, 0 and below pay. Only the result is
            // reported and no stat is changed, so the test looks at the level and not at the
            // coins.
            var ok = Refusals-- <= 0;
            resultHandler?.Invoke(price, ok);
        }

        public void Earn(IWealth income, Action<IWealth?, bool>? resultHandler) => resultHandler?.Invoke(income, true);
        public void Listen(IWealth wealth, Action callback) { }
        public void Forget(IWealth wealth, Action callback) { }
    }

    /// <summary>
    /// Runs once, before the first instance of the class, so the broker is known before any test
    /// here builds its world.
    /// </summary>
    static UpgradeEntityIntentTests() => BrokersFactory.Register<RefusingBrokerConfig, RefusingBroker>();
}
