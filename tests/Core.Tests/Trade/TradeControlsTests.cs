/*
 * Drives trade buttons and price indicators through complete scene objects. A test builds an
 * inactive object, sets its component fields, then has it injected, activated and stepped by one
 * frame. After that it clicks buttons or changes stats in the fixture and reads labels, colours,
 * results and listener counts. The host and the exchange fixture are shared by the helpers of a
 * test and released after it.
 */
using Core.Mutables;
using Core.Stats;
using Core.Trade;
using Engine.Injection;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using static Core.Tests.Trade.TradeFixture;

namespace Core.Tests.Trade;

/// <summary>Trade buttons and price indicators over a started exchange, on a test host.</summary>
public sealed class TradeControlsTests : IDisposable
{
    private static readonly Color Red = new(1f, 0f, 0f);

    private readonly TestHost host = new(1f / 60f);
    private readonly TradeFixture trade = new();

    public void Dispose()
    {
        // Released in reverse order of creation, so the exchange fixture is torn down while its
        // host still exists.
        trade.Dispose();
        host.Dispose();
    }

    /// <summary>Builds inactive, injects from the exchange's scope, activates and runs a frame.</summary>
    private T Spawn<T>(SceneObject root, T component) where T : Component
    {
        // Injection has to come before activation, so that the components find their services when
        // they start. The frame lets them finish starting before a test looks at them.
        trade.Scope.InjectHierarchy(root);
        root.SetActive(true);
        host.Step();
        return component;
    }

    private static SceneObject Inactive(string name)
    {
        var root = new SceneObject(name, null, new RectTransform());
        // Switched off before any component is added, so that none of them starts with its fields
        // still unset.
        root.SetActive(false);
        return root;
    }

    private (TradeButton Trade, Button Button, List<(IWealth? Wealth, bool Success)> Results) TradeButtonOf(TradeButton.TradeAction action, IWealth price)
    {
        var root = Inactive("Buy");
        var button = root.AddComponent<Button>();
        var tradeButton = root.AddComponent<TradeButton>();
        tradeButton.action = action;
        tradeButton.wealth = price;
        var results = new List<(IWealth?, bool)>();
        // Subscribed before the button starts, so no trade can be missed.
        tradeButton.Traded += (w, s) => results.Add((w, s));
        return (Spawn(root, tradeButton), button, results);
    }

    [Fact]
    public void A_pay_if_can_button_decides_its_interactability_when_it_starts_and_when_told_to_and_pays_on_click()
    {
        trade["Coins"] = 99;
        var (tradeButton, button, results) = TradeButtonOf(TradeButton.TradeAction.PayIfCan, Coins(100));
        Assert.False(button.IsInteractable());

        trade["Coins"] = 100;
        host.Step();
        // Reaching the price, even with a frame in between, does not enable the button: it does
        // not follow the balance by itself. Setting CanBeInteractable to true makes it check
        // again, and now 100 coins cover the price.
        Assert.False(button.IsInteractable());
        tradeButton.CanBeInteractable = true;
        Assert.True(button.IsInteractable());

        button.Click();
        Assert.Equal(0, trade["Coins"]);
        var (wealth, success) = Assert.Single(results);
        Assert.Same(tradeButton.Wealth, wealth);
        Assert.True(success);

        // False switches the button off outright, whatever the balance is.
        tradeButton.CanBeInteractable = false;
        Assert.False(button.IsInteractable());
    }

    [Fact]
    public void A_pay_button_is_interactable_without_the_coins_and_reports_the_failed_payment_while_an_earn_button_earns()
    {
        trade["Coins"] = 5;
        var (_, pay, payResults) = TradeButtonOf(TradeButton.TradeAction.Pay, Coins(10));
        // Only PayIfCan ties the button to the balance. A plain Pay button can be clicked with 5
        // coins against a price of 10, and the failure comes back through Traded.
        Assert.True(pay.IsInteractable());
        pay.Click();
        Assert.Equal([(payResults[0].Wealth, false)], payResults);
        Assert.Equal(5, trade["Coins"]);

        var (_, earn, earnResults) = TradeButtonOf(TradeButton.TradeAction.Earn, Of(Coins(3), Gems(2)));
        earn.Click();
        // 5 + 3 coins, since the failed payment took none, and 2 gems in a stat that earning
        // creates.
        Assert.Equal((8d, 2d), (trade["Coins"], trade["Gems"]));
        // a value of two parts reports each part
        Assert.Equal(2, earnResults.Count);
        Assert.All(earnResults, r => Assert.True(r.Success));
    }

    [Fact]
    public void A_trade_button_without_a_button_switches_itself_off()
    {
        var root = Inactive("Lonely");
        var tradeButton = Spawn(root, root.AddComponent<TradeButton>());
        // Start finds no Button on the object and disables the component instead of failing.
        Assert.False(tradeButton.Enabled);
        Assert.Null(tradeButton.Button);
    }

    private InlineWealthIndicator Indicator(bool withIcon, Color unavailable)
    {
        var root = Inactive("Price");
        var indicator = root.AddComponent<InlineWealthIndicator>();
        indicator.label = root.AddComponent<TextLabel>();
        // White is the colour the indicator must return to once the price can be paid, so it is
        // set before the indicator starts.
        indicator.label.Color = Color.White;
        // The icon sits on a child object. Leaving it out makes the indicator write the icon into
        // the label text instead.
        if (withIcon) indicator.icon = new SceneObject("Icon", root.Transform, new RectTransform()).AddComponent<Image>();
        indicator.unavailableColor = unavailable;
        return Spawn(root, indicator);
    }

    /// <summary>
    /// Creates the stat if it does not exist yet, so a stat that was never touched counts as zero
    /// listeners instead of failing the lookup.
    /// </summary>
    private int ListenersOf(string statId) => ((MutableBase)trade.Stats.GetOrCreate(statId)).ListenerCount;

    [Fact]
    public void An_inline_indicator_shows_the_amount_beside_its_icon_or_the_whole_text_without_one()
    {
        var withIcon = Indicator(withIcon: true, Red);
        withIcon.SetWealth(Coins(25));
        // With a separate image the label holds the bare amount, and the image takes the sprite
        // that the value's icon label names.
        Assert.Equal("25", withIcon.label!.Text);
        Assert.Equal("coins", withIcon.icon!.Sprite!.Name);

        var plain = Indicator(withIcon: false, Red);
        plain.SetWealth(Gems(3));
        Assert.Equal("<sprite name=gems>\u00A03", plain.label!.Text);
        plain.SetWealth(new FreeWealth());
        Assert.Equal("<sprite name=wealth-free>\u00A0Free!", plain.label.Text);
        plain.SetWealth(null);
        // A null value clears the text, although the exchange itself would format null as "?".
        Assert.Equal(string.Empty, plain.label.Text);
    }

    [Fact]
    public void An_indicator_colours_its_label_while_the_price_cannot_be_paid_and_listens_only_to_the_stats_of_the_price_shown()
    {
        trade["Coins"] = 10;
        var indicator = Indicator(withIcon: false, Red);
        indicator.SetWealth(Coins(20));
        Assert.Equal(Red, indicator.label!.Color);
        Assert.Equal(1, ListenersOf("Coins"));

        trade["Coins"] = 20;
        // The colour changes during the assignment of the stat, with no frame run in between.
        Assert.Equal(Color.White, indicator.label.Color);

        indicator.SetWealth(Gems(1));
        // Showing another price drops the Coins listener before only Gems is heard; otherwise
        // listeners would pile up with every new price.
        Assert.Equal((0, 1), (ListenersOf("Coins"), ListenersOf("Gems")));
        Assert.Equal(Red, indicator.label.Color);

        // destroyed, it listens to nothing
        Engine.EngineObject.DestroyImmediate(indicator.SceneObject);
        Assert.Equal(0, ListenersOf("Gems"));
    }

    [Fact]
    public void An_indicator_with_a_transparent_unavailable_colour_keeps_its_colour_and_listens_to_nothing()
    {
        var indicator = Indicator(withIcon: false, new Color(1f, 0f, 0f, 0f));
        indicator.SetWealth(Coins(20));
        // The price of 20 cannot be paid from an empty stat, yet the label stays white. An alpha
        // of 0 turns the colouring off, and with it the need to listen.
        Assert.Equal(Color.White, indicator.label!.Color);
        Assert.Equal(0, ListenersOf("Coins"));
    }

    [Fact]
    public void An_upgrade_price_of_two_parts_shows_the_second_in_an_extra_indicator_that_a_single_price_removes()
    {
        // The template stands outside the tested hierarchy. The indicator makes copies of it under
        // the extras place.
        var extra = SceneObject.CreateTemplate("Extra", new RectTransform()).AddComponent<InlineWealthIndicator>();
        extra.label = extra.SceneObject.AddComponent<TextLabel>();
        var root = Inactive("Upgrade Price");
        var primary = new SceneObject("Primary", root.Transform, new RectTransform()).AddComponent<InlineWealthIndicator>();
        primary.label = primary.SceneObject.AddComponent<TextLabel>();
        var place = new RectTransform();
        _ = new SceneObject("Extras", root.Transform, place);
        var indicator = root.AddComponent<UpgradeWealthIndicator>();
        indicator.primaryPrice = primary;
        indicator.extraPlace = place;
        indicator.extraPriceIndicatorTemplate = extra;
        Spawn(root, indicator);

        indicator.SetWealth(Of(Coins(30), Gems(5)));
        Assert.Equal("<sprite tint=1 name=coins>\u00A030", primary.label.Text);
        // The copy has a label of its own, so the second part is read from the copy and not from
        // the template.
        var shown = Assert.Single(place.Children).SceneObject.GetComponent<InlineWealthIndicator>()!;
        Assert.Equal("<sprite name=gems>\u00A05", shown.label!.Text);

        indicator.SetWealth(Coins(40));
        // The extra is gone as soon as the single price is set, without a frame, and the primary
        // indicator is reused for the new price.
        Assert.Empty(place.Children);
        Assert.Equal("<sprite tint=1 name=coins>\u00A040", primary.label.Text);
    }
}
