/*
 * Covers how a stat id finds its description and how that description formats values, icons and
 * groups. A StatsInfo asset is built from descriptions, and a StatsManager then creates stats that
 * take their description from it. Plain ids are tried before patterns, and an id that matches
 * nothing gets the shared default description. Log sinks are opened before the assets are created,
 * since duplicates and malformed patterns are reported during creation.
 */
using Core.Stats;
using Engine.Assets;
using Engine.Logging;
using Engine.UI;

namespace Core.Tests.Stats;

public sealed class StatsTests
{
    private static StatsInfo Info(params StatInfo[] stats) => DataAsset.Create<StatsInfo>(a => a.stats = stats);

    [Fact]
    public void Ids_ignore_case_and_plain_ids_win_over_patterns_in_authored_order()
    {
        var coins = new StatInfo("Coins", StatInfo.NumberFormat.Precision0);
        var heap1 = new StatInfo("Heap1", StatInfo.NumberFormat.Precision1);
        var heaps = new StatInfo("^Heap.*$", StatInfo.NumberFormat.Precision2);
        var later = new StatInfo("^He.*$", StatInfo.NumberFormat.Percents);
        var literal = new StatInfo("^Odd", StatInfo.NumberFormat.Duration);
        var info = Info(coins, heaps, later, heap1, literal);

        Assert.Same(coins, info.GetStatInfo("coins"));
        // Both patterns also match "Heap1" and are authored earlier, yet the plain id wins.
        // "Heap2" has no plain entry, so the first matching pattern takes it, while "Health" fits
        // only the second one.
        Assert.Same(heap1, info.GetStatInfo("Heap1"));
        Assert.Same(heaps, info.GetStatInfo("Heap2"));
        Assert.Same(later, info.GetStatInfo("Health"));
        // As a regular expression "^Odd" could not match text that begins with a caret, so this
        // hit shows that the entry is compared as a plain id.
        Assert.Same(literal, info.GetStatInfo("^odd"));
        Assert.Same(StatsInfo.DefaultStat, info.GetStatInfo("^Oddity"));
        Assert.Same(StatsInfo.DefaultStat, info.GetStatInfo(null));

        var manager = new StatsManager(info);
        var added = new List<string>();
        manager.StatAdded += s => added.Add(s.Id);
        var stat = manager.Create("Coins");
        Assert.Same(stat, manager.Create("COINS"));
        // The initial value counts only on creation: the existing Coins stat stays at 0, while the
        // new Gems stat starts at 5. StatAdded likewise fires once per new stat, with the id as
        // first written.
        Assert.Same(stat, manager.GetOrCreate("coins", 5));
        Assert.Equal(0, stat.Value);
        Assert.Equal(5, manager.GetOrCreate("Gems", 5).Value);
        Assert.Equal(["Coins", "Gems"], added);
        Assert.Equal("Coins: 0", stat.ToString());
    }

    [Theory]
    [InlineData(StatInfo.NumberFormat.Percents, 0.256, "26%")]
    [InlineData(StatInfo.NumberFormat.Precision1, 0.256, "0.3")]
    [InlineData(StatInfo.NumberFormat.Precision0, 1234567, "1234567")]
    [InlineData(StatInfo.NumberFormat.MetricPrefix, 2500000, "2.5M")]
    [InlineData(StatInfo.NumberFormat.Duration, 185, "3m 5s ")]
    [InlineData((StatInfo.NumberFormat)9, 0.5, "0.5")]
    public void Format_follows_the_number_format(StatInfo.NumberFormat format, double value, string expected) =>
        Assert.Equal(expected, new StatInfo("X", format).Format(value));

    [Fact]
    public void Icon_strings_use_inline_sprite_tags()
    {
        var icon = SpriteSheet.Default.Get("coins")!;
        var manager = new StatsManager(Info(new StatInfo("Coins", StatInfo.NumberFormat.Precision0, icon), new StatInfo("Gems", StatInfo.NumberFormat.Precision0, icon, iconTintable: true)));
        var coins = manager.Create("Coins");
        coins.Value = 12;
        Assert.Equal("<sprite name=coins> 12", coins.GetFormattedWithIcon());
        Assert.Equal("<sprite tint=1 name=coins>", manager.Create("Gems").GetIconString());
        // "Wood" has no description and so no sprite; its own id in brackets stands in for the
        // icon. The default description alone has no id to show and gives "[?]".
        Assert.Equal("<cspace=-0.1em>[Wood]</cspace>", manager.Create("Wood").GetIconString());
        Assert.Equal("[?]", StatsInfo.DefaultStat.GetIconString());
    }

    [Fact]
    public void Groups_extend_one_level_and_duplicates_warn_keeping_the_first()
    {
        using var log = new CapturingLogSink();
        var first = new StatInfo("Coins", StatInfo.NumberFormat.Precision0);
        var info = DataAsset.Create<StatsInfo>(a =>
        {
            a.stats = [first, new StatInfo("coins", StatInfo.NumberFormat.Precision1)];
            a.groups =
            [
                new StatsGroupInfo("Resources", ["Coins", "Gems"]),
                new StatsGroupInfo("Base", ["Wood"], extendGroupId: "Resources"),
                new StatsGroupInfo("Top", ["Stone"], extendGroupId: "Base"),
                new StatsGroupInfo("resources", ["Other"]),
            ];
        });
        // Duplicates are found without regard to case, and the warning quotes the later spelling.
        // The first entry stays in force, so "Other" never reaches the Resources group.
        Assert.Equal(["Duplicate stat id: coins", "Duplicate group id: resources"], log.Warnings);
        Assert.Same(first, info.GetStatInfo("COINS"));
        Assert.Equal(["Coins", "Gems"], info.GetGroupInfo("resources").StatIds.Order());
        // Top takes Wood from Base but not Coins and Gems, which Base itself takes from Resources.
        // The ids are sorted here so that the test does not depend on their order in the group.
        Assert.Equal(["Stone", "Wood"], info.GetGroupInfo("Top").StatIds.Order());
        Assert.Empty(info.GetGroupInfo("Unknown").StatIds);
    }

    [Fact]
    public void A_malformed_pattern_is_reported_once_when_the_asset_loads_and_describes_nothing()
    {
        using var log = new CapturingLogSink();
        var broken = new StatInfo("^Heap[0-9$", StatInfo.NumberFormat.Precision0);
        var heaps = new StatInfo("^He.*$", StatInfo.NumberFormat.Precision1);
        var info = Info(broken, heaps, new StatInfo("Coins", StatInfo.NumberFormat.Precision0));
        var manager = new StatsManager(info);

        // The broken pattern is passed over and the search goes on, so "Heap1" reaches the next
        // pattern that matches.
        Assert.Same(heaps, manager.Create("Heap1").Info);
        Assert.Same(StatsInfo.DefaultStat, manager.Create("Speed").Info);
        Assert.Same(StatsInfo.DefaultStat, info.GetStatInfo("Wood"));
        Assert.False(broken.MatchId("Heap1"));
        Assert.Null(broken.Regex);

        // Checked after several lookups, so an error repeated on each use of the pattern would
        // show up here.
        var error = Assert.Single(log.Errors);
        Assert.StartsWith("Stat pattern '^Heap[0-9$' is not a valid regular expression", error);
        Assert.Empty(log.Exceptions);
    }
}
