/*
 * Checks how wealth values are cloned, scaled and copied, and how HasWealth reads them out of a
 * property tree. The first tests build values by hand; the later ones get a tree from Prices,
 * whose lists hold one amount per depth, and ask for the wealth at a given depth. Values nest, so
 * the checks also look at a part inside a part. Most results are compared by their text form,
 * which shows ids, amounts and order together.
 */
using Core.PropertyTree;
using Tree = Core.PropertyTree.PropertyTree;
using Core.Trade;

namespace Core.Tests.Trade;

public sealed class WealthTests
{
    [Fact]
    public void Scaling_a_clone_leaves_the_original_and_reaches_every_part()
    {
        // The clone must keep this very statInfo reference, so it is set here to have something to
        // compare.
        var coins = new StatWealth("Coins", 100) { statInfo = new Core.Stats.StatInfo("Coins", default) };
        var price = new CompositeWealth([coins, new FreeWealth(), new CompositeWealth([new StatWealth("Gems", 8)])]);
        var copy = (CompositeWealth)price.Clone();
        // A quarter turns Coins 100 into 25 and the nested Gems 8 into 2; the free part has no
        // amount to change.
        copy.Multiply(0.25);

        Assert.Equal(100, coins.Amount);
        var copiedCoins = Assert.IsType<StatWealth>(copy[0]);
        Assert.NotSame(coins, copiedCoins);
        Assert.Equal(25, copiedCoins.Amount);
        Assert.Same(coins.statInfo, copiedCoins.statInfo);
        Assert.IsType<FreeWealth>(copy[1]);
        Assert.Equal(2, Assert.IsType<StatWealth>(Assert.IsType<CompositeWealth>(copy[2])[0]).Amount);
        Assert.Equal(3, copy.Count);
    }

    [Fact]
    public void Copying_takes_the_amounts_of_a_value_of_the_same_form_and_refuses_any_other_unchanged()
    {
        // Each call builds new objects of one form, so two prices differ in their amounts only.
        IWealth Price(double coins, double gems) => new CompositeWealth([new StatWealth("Coins", coins), new FreeWealth(), new CompositeWealth([new StatWealth("Gems", gems)])]);
        var kept = Price(1, 2);
        Assert.True(kept.TryCopyFrom(Price(100, 8)));
        Assert.Equal("[Coins 100, Free, [Gems 8]]", kept.ToString());

        // The first case differs only in its last, nested id. A copy that wrote amounts before
        // checking the whole form would leave Coins 5 behind, which the text check after each
        // refusal would show.
        foreach (var other in new IWealth[]
                 {
                     new CompositeWealth([new StatWealth("Coins", 5), new FreeWealth(), new CompositeWealth([new StatWealth("Stars", 5)])]),
                     new CompositeWealth([new StatWealth("Coins", 5), new FreeWealth()]),
                     new StatWealth("Coins", 5),
                     new FreeWealth(),
                 })
        {
            Assert.False(kept.TryCopyFrom(other));
            Assert.Equal("[Coins 100, Free, [Gems 8]]", kept.ToString());
        }
        Assert.False(new StatWealth("Coins", 1).TryCopyFrom(new StatWealth("Gems", 3)));
        Assert.True(new FreeWealth().TryCopyFrom(new FreeWealth()));
    }

    [Fact]
    public void A_composite_without_parts_counts_none_and_yields_none()
    {
        var empty = new CompositeWealth();
        Assert.Empty(empty);
        empty.Multiply(2);
        Assert.Empty(Assert.IsType<CompositeWealth>(empty.Clone()));
    }

    /// <summary>
    /// Sorted insertion puts the lists in id order whatever the order of the arguments, and
    /// composite prices later follow that order.
    /// </summary>
    private static Tree Prices(params (string Id, double[] Amounts)[] lists)
    {
        var node = new Tree("Price");
        foreach (var (id, amounts) in lists) PropertyTreeUtility.TryInsertSorted(node, new PropertyTreeNumbersList(id, [.. amounts]));
        node.UpdateParent(null);
        return node;
    }

    [Theory]
    [InlineData(0, "Coins 5")]
    [InlineData(1, null)] // below 2^-12: no amount
    [InlineData(2, null)] // beyond the list
    public void One_list_gives_its_element_at_the_depth_or_nothing(int depth, string? expected)
    {
        // The second amount, 0.0002, lies under 2^-12 (about 0.00024), so depth 1 counts as having
        // no price although the list reaches it.
        var found = WealthConfigUtility.HasWealth(Prices(("Coins", [5, 0.0002])), depth, out var wealth);
        Assert.Equal(expected != null, found);
        Assert.Equal(expected, wealth?.ToString());
    }

    [Fact]
    public void Several_amounts_make_a_composite_in_child_order_skipping_short_lists_and_zeros()
    {
        // At depth 1 Keys is too short and Experience is zero, which leaves Coins and Gems. At
        // depth 0 only Keys counts, since Lives is under the smallest amount, and a lone amount
        // comes back bare, not wrapped in a composite.
        var config = Prices(("Gems", [0, 3]), ("Coins", [0, 100]), ("Experience", [0, 0]), ("Keys", [7]));
        PropertyTreeUtility.TryInsertSorted(config, new PropertyTreeNumber("Lives", 0.0001));
        config.Insert(0, new Core.PropertyTree.PropertyTreeString("A", "1")); // a text is no price
        Assert.True(WealthConfigUtility.HasWealth(config, 1, out var wealth));
        Assert.Equal("[Coins 100, Gems 3]", wealth.ToString());
        Assert.True(WealthConfigUtility.HasWealth(config, 0, out var single));
        Assert.Equal("Keys 7", Assert.IsType<StatWealth>(single).ToString());
        Assert.False(WealthConfigUtility.HasWealth(new Tree("Empty"), 0, out _));
    }

    [Fact]
    public void A_single_number_is_a_list_of_one_amount()
    {
        // The number Coins 40 exists at depth 0 only, where Gems is zero; at depth 1 it is past
        // its end and Gems 2 stands alone.
        var config = Prices(("Gems", [0, 2]));
        PropertyTreeUtility.TryInsertSorted(config, new PropertyTreeNumber("Coins", 40));
        Assert.True(WealthConfigUtility.HasWealth(config, 0, out var first));
        Assert.Equal("Coins 40", first.ToString());
        Assert.True(WealthConfigUtility.HasWealth(config, 1, out var second));
        Assert.Equal("Gems 2", second.ToString());
    }
}
