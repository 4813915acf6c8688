/*
 * Checks which brokers an exchange has after it starts from various configurations. The fixture
 * builds and starts an exchange from the given broker configurations, and the tests then read its
 * broker table, keyed by wealth class, and its captured log. The last test starts an exchange by
 * hand to compare it before and after.
 */
using Core.Trade;
using static Core.Tests.Trade.TradeFixture;

namespace Core.Tests.Trade;

public sealed class ExchangeStartTests
{
    private sealed class UnknownBrokerConfig : IBrokerConfig;

    [Fact]
    public void A_configuration_without_broker_class_is_logged_and_the_others_are_built()
    {
        using var trade = new TradeFixture(new UnknownBrokerConfig(), new StatsBrokerConfig());
        Assert.Equal([typeof(StatWealth)], trade.Exchange.Brokers.Keys);
        Assert.Single(trade.Log.Exceptions);
        Assert.False(trade.Exchange.CanPay(new FreeWealth()));
    }

    [Fact]
    public void An_empty_entry_is_logged_and_skipped()
    {
        using var trade = new TradeFixture(null!, new FreeBrokerConfig());
        Assert.Equal(["ExchangeConfig: broker entry 0 is empty"], trade.Log.Errors);
        Assert.Equal([typeof(FreeWealth)], trade.Exchange.Brokers.Keys);
    }

    [Fact]
    public void A_second_broker_for_one_wealth_class_ends_the_start()
    {
        using var trade = new TradeFixture(new StatsBrokerConfig(), new StatsBrokerConfig(), new FreeBrokerConfig());
        // The first broker survives, but the free broker listed after the duplicate is never
        // added, because the start ends at the failure.
        Assert.Equal([typeof(StatWealth)], trade.Exchange.Brokers.Keys);
        var failure = Assert.IsType<InvalidOperationException>(Assert.Single(trade.Log.Exceptions));
        Assert.Equal("ExchangeConfig: StatsBrokerConfig builds a second broker for StatWealth; one broker per wealth class.", failure.Message);
    }

    [Fact]
    public void Before_it_starts_the_exchange_trades_nothing()
    {
        using var trade = new TradeFixture();
        trade["Coins"] = 10;
        // Shares the fixture's scope, so the 10 coins are already there and only the missing start
        // keeps the price from being payable. Until then the amount is shown as the class name.
        var idle = new Exchange(Engine.Assets.DataAsset.Create<ExchangeConfig>(c => c.brokers = [new StatsBrokerConfig()]), trade.Scope);
        Assert.False(idle.CanPay(Coins(1)));
        Assert.Equal("StatWealth", idle.FormatAmount(Coins(1)));
        idle.Start();
        Assert.True(idle.CanPay(Coins(1)));
    }
}
