/*
 * Exercises trading through an exchange: checking, paying, earning, formatting and listening for
 * stat, free, composite and unsupported values. Balances live in the fixture's stats and are set
 * or read by id, while the exchange picks a broker by the class of the value. Outcomes come back
 * through a handler, gathered in a shared result list, or through a task. A composite is split
 * into its parts, so several tests pin down which value is reported and how often.
 */
using Core.Trade;
using Engine;
using Engine.Loop;
using Engine.Scenes;
using Engine.UI;
using static Core.Tests.Trade.TradeFixture;

namespace Core.Tests.Trade;

public sealed class ExchangeTests : IDisposable
{
    /// <summary>
    /// 2^-52, the gap between 1 and the next larger double. It is the margin the exchange takes off
    /// a partial share.
    /// </summary>
    private const double Epsilon = 2.220446049250313e-16;
    private readonly TradeFixture trade = new();
    private readonly List<(IWealth? Wealth, bool Success)> results = [];

    public void Dispose() => trade.Dispose();

    private Exchange Exchange => trade.Exchange;

    /// <summary>
    /// Keeps the value that was reported as well as the outcome, since a composite may report
    /// itself or one of its parts.
    /// </summary>
    private void Record(IWealth? wealth, bool success) => results.Add((wealth, success));

    [Theory]
    [InlineData(10, 10, true, 0)]
    [InlineData(9.99, 10, false, 9.99)]
    [InlineData(0, 0.5, false, 0)]
    public void A_stat_price_is_paid_only_in_full(double coins, double price, bool paid, double left)
    {
        trade["Coins"] = coins;
        var wealth = Coins(price);
        Assert.Equal(paid, Exchange.CanPay(wealth));
        Exchange.Pay(wealth, Record);
        Assert.Equal([(wealth, paid)], results);
        // A refused payment takes nothing: with 9.99 coins and a price of 10, the 9.99 stay.
        Assert.Equal(left, trade["Coins"]);
    }

    [Fact]
    public void A_price_of_a_stat_nobody_has_is_not_payable_and_earning_creates_it()
    {
        Assert.False(Exchange.CanPay(Gems(1)));
        Assert.Equal(0, Exchange.GetPayablePart(Gems(1)));
        // Asking about a price must not create the stat as a side effect; only earning does.
        Assert.False(trade.Stats.TryGet("Gems", out _));
        Exchange.Earn(Gems(4), Record);
        Assert.Equal(4, trade["Gems"]);
        Assert.Equal([((IWealth?)results[0].Wealth, true)], results);
    }

    [Theory]
    [InlineData(50, 100, 0.5 - Epsilon)]
    [InlineData(100, 100, 1)]
    [InlineData(250, 100, 1)]
    [InlineData(0, 100, -Epsilon)]
    public void The_payable_part_is_the_share_the_stat_covers_kept_just_below_it(double coins, double price, double part)
    {
        trade["Coins"] = coins;
        Assert.Equal(part, Exchange.GetPayablePart(Coins(price)));
    }

    [Theory]
    [InlineData(50, 100)]
    [InlineData(40, 100)]
    [InlineData(299.99, 300)]
    [InlineData(1e-3, 7777)]
    public async Task Paying_the_price_scaled_by_its_payable_part_succeeds_and_leaves_almost_nothing(double coins, double price)
    {
        trade["Coins"] = coins;
        var full = Coins(price);
        var payment = full.Clone();
        // Scaling a clone leaves the full price intact for the last check. Without the margin in
        // the share, rounding in the division and multiplication could put the payment just above
        // the balance and have it refused.
        payment.Multiply(Exchange.GetPayablePart(full));

        var paid = Exchange.PayAsync(payment);
        // The task is already complete when it is returned, so no frame has to run before the
        // result can be read.
        Assert.True(paid.IsCompletedSuccessfully);
        Assert.True(await paid);
        // what stays is below the price times 2^-51
        Assert.InRange(trade["Coins"], 0, price * 2 * Epsilon);
        Assert.Equal(price, full.Amount);
    }

    [Fact]
    public async Task Waiting_for_a_trade_gives_its_result_at_once()
    {
        trade["Coins"] = 5;
        Assert.False(await Exchange.PayAsync(Coins(6)));
        Assert.True(await Exchange.PayAsync(Coins(5)));
        Assert.False(await Exchange.PayAsync(null));
        Assert.False(await Exchange.PayAsync(new Voucher()));
        Assert.True(await Exchange.EarnAsync(Coins(2)));
        // 5 coins, less the paid 5, plus the earned 2. The refused payment of 6 changed nothing.
        Assert.Equal(2, trade["Coins"]);
        Assert.False(await Exchange.EarnAsync(new Voucher()));
    }

    [Fact]
    public void Free_values_are_always_paid_and_shown_with_the_free_text()
    {
        var free = new FreeWealth();
        Assert.True(Exchange.CanPay(free));
        Assert.Equal(1, Exchange.GetPayablePart(free));
        Assert.Equal("<sprite name=wealth-free>\u00A0Free!", Exchange.FormatFull(free));
        Assert.Same(SpriteSheet.Default.Get("wealth-free"), Exchange.GetIcon(free));
        Exchange.Pay(free, Record);
        Exchange.Earn(free, Record);
        Assert.Equal([(free, true), (free, true)], results);
    }

    [Fact]
    public void Texts_of_stat_and_composite_values_join_parts_with_tabs()
    {
        Assert.Equal("<sprite tint=1 name=coins>\u00A012", Exchange.FormatFull(Coins(12)));
        // Icons come first, joined by a tab, then a no-break space, then the amounts in the same
        // order, also joined by a tab.
        Assert.Equal("<sprite tint=1 name=coins>\t<sprite name=gems>\u00A0100\t5", Exchange.FormatFull(Of(Coins(100), Gems(5))));
        Assert.Equal("[?]", Exchange.GetIconLabel(new StatWealth("Keys", 1)));
        // a stat without description takes the default one (metric prefixes)
        Assert.Equal("1.5K", Exchange.FormatAmount(new StatWealth("Keys", 1500)));
    }

    [Fact]
    public void The_icon_is_the_sprite_the_label_names_last()
    {
        Assert.Same(SpriteSheet.Default.Get("coins"), Exchange.GetIcon(Coins(1)));
        // The label of this composite names coins and then gems, so gems is the icon. A label
        // without a sprite tag, such as "[?]", gives null.
        Assert.Same(SpriteSheet.Default.Get("gems"), Exchange.GetIcon(Of(Coins(1), Gems(1))));
        Assert.Null(Exchange.GetIcon(new StatWealth("Keys", 1)));
        Assert.Null(Exchange.GetIcon(new Voucher()));
        Assert.Null(Exchange.GetIcon(null));
    }

    [Fact]
    public void A_value_without_broker_is_named_by_its_class_and_never_traded()
    {
        var voucher = new Voucher();
        Assert.Equal(("[Voucher]", "Voucher", "Voucher"), (Exchange.GetIconLabel(voucher), Exchange.FormatAmount(voucher), Exchange.FormatFull(voucher)));
        Assert.Equal(("null", "null", "?"), (Exchange.GetIconLabel(null), Exchange.FormatAmount(null), Exchange.FormatFull(null)));
        Assert.False(Exchange.CanPay(voucher));
        Assert.Equal(0, Exchange.GetPayablePart(voucher));
        Exchange.Pay(voucher, Record);
        Exchange.Pay(null, Record);
        Exchange.Earn(voucher, Record);
        Assert.Equal([(voucher, false), (null, false), (voucher, false)], results);
        // Listening to a value without a broker is quietly ignored, whereas a null value is a
        // caller error and throws.
        Exchange.Listen(voucher, () => results.Add((null, true)));
        Exchange.Forget(voucher, () => { });
        Assert.Throws<ArgumentNullException>(() => Exchange.Listen(null!, () => { }));
        Assert.Empty(trade.Log.Exceptions);
    }

    [Fact]
    public void Earning_without_a_handler_logs_what_cannot_be_earned()
    {
        Exchange.Earn(new Voucher());
        Exchange.Earn(null);
        Exchange.Pay(new Voucher());
        Exchange.Earn(Coins(1));
        // Only the two failed earnings are logged. The failed payment in between leaves no entry,
        // and neither does the earning that succeeds.
        Assert.Equal(["Wealth 'Voucher' cannot be earned", "Wealth 'null' cannot be earned"], trade.Log.Exceptions.Select(e => e.Message));
        Assert.All(trade.Log.Exceptions, e => Assert.IsType<ArgumentException>(e));
    }

    [Fact]
    public void A_composite_reports_once_with_itself_when_every_part_is_paid()
    {
        trade["Coins"] = 100;
        trade["Gems"] = 5;
        var price = Of(Coins(60), Gems(5));
        Assert.True(Exchange.CanPay(price));
        Exchange.Pay(price, Record);
        Assert.Equal([(price, true)], results);
        Assert.Equal((40d, 0d), (trade["Coins"], trade["Gems"]));
        // The result is the smallest share among the parts. With 40 coins left, the 20 is covered,
        // the 80 is half covered and the free part counts as 1. Adding the coin prices together
        // would have given 40 / 100 instead.
        Assert.Equal(0.5 - Epsilon, Exchange.GetPayablePart(Of(Coins(20), Coins(80), new FreeWealth())));
        // An empty composite has no part that could fail, so it is payable in full.
        Assert.True(Exchange.CanPay(Of()));
        Assert.Equal(1, Exchange.GetPayablePart(Of()));
    }

    [Fact]
    public void A_composite_with_an_unaffordable_part_is_refused_before_any_part_is_paid()
    {
        trade["Coins"] = 100;
        var price = Of(Coins(60), Gems(5));
        Assert.False(Exchange.CanPay(price));
        Exchange.Pay(price, Record);
        // A refusal by the check up front reports the composite itself, once, not the part that
        // was short.
        Assert.Equal([(price, false)], results);
        Assert.Equal(100, trade["Coins"]);
    }

    [Fact]
    public void Parts_that_together_cost_more_than_the_stat_holds_are_refused_and_nothing_is_lost()
    {
        trade["Coins"] = 100;
        var second = Coins(60);
        var price = Of(Coins(60), second);
        // each part alone is affordable
        Assert.True(Exchange.CanPay(price));
        Exchange.Pay(price, Record);
        // The check looks at each part by itself and passes, but 60 + 60 exceeds 100. The report
        // then names the second part instead of the composite, and the balance still ends at 100.
        Assert.Equal([(second, false)], results);
        Assert.Equal(100, trade["Coins"]);
    }

    [Fact]
    public async Task Earning_a_composite_reports_every_part_and_waiting_takes_the_first()
    {
        var voucher = new Voucher();
        var income = Of(Coins(3), voucher);
        Exchange.Earn(income, Record);
        Assert.Equal([(income[0], true), (voucher, false)], results);
        Assert.True(await Exchange.EarnAsync(Of(Coins(1), voucher)));
        // The task takes the result of the first part, the voucher, and so is false although the
        // coin behind it is still earned. That coin is in the total of 3 + 1 + 1.
        Assert.False(await Exchange.EarnAsync(Of(voucher, Coins(1))));
        Assert.Equal(5, trade["Coins"]);
    }

    [Fact]
    public void Listening_to_a_composite_hears_each_of_its_stats_until_forgotten()
    {
        var heard = 0;
        void Heard() => heard++;
        var price = Of(Coins(10), Gems(1));
        Exchange.Listen(price, Heard);
        trade["Coins"] = 4;
        trade["Gems"] = 2;
        // The same local function must be passed as to Listen, because the handler is found by
        // delegate equality. The later change to 5 is therefore not heard.
        Exchange.Forget(price, Heard);
        trade["Coins"] = 5;
        Assert.Equal(2, heard);
    }

    [Fact]
    public void A_component_listens_until_it_is_destroyed()
    {
        using var host = new TestHost();
        var owner = new SceneObject("indicator").AddComponent<Listener>();
        var heard = 0;
        // Passing an owner ties the subscription to that component, so no call to Forget is
        // needed; destroying its object ends it.
        Exchange.Listen(Coins(1), () => heard++, owner);
        trade["Coins"] = 1;
        EngineObject.DestroyImmediate(owner.SceneObject);
        trade["Coins"] = 2;
        Assert.Equal(1, heard);
    }

    private sealed class Listener : Behaviour;
}
