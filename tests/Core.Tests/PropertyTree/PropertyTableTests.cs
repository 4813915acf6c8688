/*
 * Checks how PropertyTable turns table text into a sorted property tree. A header line fixes how
 * many leading cells of a row are keys; the remaining cells go to a parser that makes the leaf.
 * Tests enter either with rows split by SplitCells or with the text itself, and compare the result
 * through PropertyTreeUtility.Dump or by looking nodes up. Duplicate paths do not fail a parse,
 * they are logged, so several tests also check the captured log.
 */
using Core.PropertyTree;
using Engine.Logging;

namespace Core.Tests.PropertyTree;

public sealed class PropertyTableTests
{
    /// <summary>
    /// Order matters, since the first parser that succeeds wins. The cells 1, 2, 3 become a numbers
    /// list; the single 5 is refused by that parser and becomes a number; x is no number and ends
    /// as a strings list.
    /// </summary>
    private static readonly IPropertyParser[] Parsers =
        [new PropertyTreeNumbersList.Parser(2), new PropertyTreeNumber.Parser(), new PropertyTreeStringsList.Parser(0)];

    private static readonly Func<string, IReadOnlyList<string?>, IPropertyTree?> TryParse = PropertyTable.ParserOf(Parsers);

    private static Core.PropertyTree.PropertyTree Parse(string text, bool vertical = true, char separator = '\t')
    {
        Assert.True(PropertyTable.TryParse("Remote", PropertyTable.SplitCells(text, separator), vertical, TryParse, out var tree, out var error), error);
        return tree;
    }

    /// <summary>
    /// The two blank header cells give two key columns. A blank first key repeats the one above, so
    /// Price lands under Upgrades, while a blank second key makes Names itself the leaf. Deep&gt;Er
    /// splits into two levels, and the empty line and the row with no key at all add nothing.
    /// </summary>
    private const string Rows =
        "\t\tLevel 1\tLevel 2\tLevel 3\r\n" +
        "Upgrades\tSpeed\t1\t2\t3\n" +
        "\n" +
        "\tPrice\t5\t\t\n" +
        "\t\t9\n" +
        "Names\t\ta\tb\n" +
        "Deep>Er\tLeaf\tx\n";

    [Fact]
    public void Keys_nest_repeat_and_split_and_values_take_the_first_parser_that_succeeds()
    {
        var tree = Parse(Rows);
        // The number in brackets is the count of children. Siblings are ordered by id and not by
        // row, so Price comes before Speed.
        Assert.Equal(
            "Remote[3]\n" +
            "  Deep[1]\n" +
            "    Er[1]\n" +
            "      Leaf=x[0]\n" +
            "  Names=a, b[0]\n" +
            "  Upgrades[2]\n" +
            "    Price=5[0]\n" +
            "    Speed=1, 2, 3[0]\n", PropertyTreeUtility.Dump(tree));
        Assert.True(tree.Has("Upgrades", "Speed", out var speed));
        Assert.IsType<PropertyTreeNumbersList>(speed);
        Assert.IsType<PropertyTreeNumber>(tree.Get("Upgrades").Get("Price"));
        Assert.Same(tree.Get("Upgrades"), speed.Parent);
    }

    [Fact]
    public void Columns_read_like_rows_when_keys_are_not_vertical()
    {
        var rows = PropertyTable.SplitCells(Rows, '\t');
        var width = rows.Max(r => r.Length);
        // Swaps rows and columns, filling short rows with empty cells so that every column keeps
        // its place. Read with keys across instead of down, this must give the same tree.
        var transposed = string.Join("\n", Enumerable.Range(0, width).Select(c =>
            string.Join("\t", rows.Select(r => c < r.Length ? r[c] : ""))));
        Assert.Equal(PropertyTreeUtility.Dump(Parse(Rows)), PropertyTreeUtility.Dump(Parse(transposed, vertical: false)));
    }

    /// <summary>
    /// A blank between numbers counts as 0 and blanks at the end are dropped, so 1,,3, gives 1 0 3.
    /// Cells that are all blank still leave a single 0. Parentheses mean a negative number, so (4)
    /// is -4.
    /// </summary>
    [Theory]
    [InlineData("1,,3,", "1 0 3")]
    [InlineData(",,", "0")]
    [InlineData(" 2e3 ,(4),-1.5", "2000 -4 -1.5")]
    public void Numbers_list_fills_blanks_and_drops_the_blank_tail(string cells, string expected)
    {
        Assert.True(new PropertyTreeNumbersList.Parser(0).TryParse("N", cells.Split(','), out var tree));
        Assert.Equal(expected, string.Join(" ", ((PropertyTreeNumbersList)tree!).Value));
    }

    [Fact]
    public void A_digit_group_comma_splits_a_csv_cell_and_a_duplicate_path_keeps_the_first()
    {
        using var log = new CapturingLogSink();
        // Quotes do not protect a comma here: the cell "1,500" is cut into two texts, each keeping
        // its quote mark, and neither reads as a number. The second Price row is logged and
        // dropped.
        var tree = Parse(",,Value\nPrice,,\"1,500\"\nPrice,,7\n,Sub,8\n", separator: ',');
        Assert.Equal(["Path Price duplicates"], log.Errors);
        Assert.Equal(["\"1", "500\""], ((PropertyTreeStringsList)tree.Get("Price")).Value);
        // a line below the rejected leaf attaches to it and never reaches the tree
        Assert.Empty(tree.Get("Price"));
    }

    [Fact]
    public void A_leaf_named_otherwise_by_its_parser_is_sorted_by_its_own_id()
    {
        // the leaf takes its id from its first cell: b arrives as x, and the lookups of later keys still find it by id
        const string text = "\t\tV\nP\tm\tc\n\tb\tx\n\td\t\n\tx\t\n";
        // Names the leaf after its first cell, or after its key if that cell is blank. So m
        // becomes c, b becomes x and d stays d; the last row, with key x, then meets the leaf that
        // came from b and is reported as a duplicate.
        IPropertyTree? Rename(string id, IReadOnlyList<string?> cells) => new Core.PropertyTree.PropertyTree(PropertyCells.IsBlank(cells[0]) ? id : cells[0]);
        using var log = new CapturingLogSink();
        Assert.True(PropertyTable.TryParse("Remote", PropertyTable.SplitCells(text, '\t'), true, Rename, out var fromRows, out _));
        Assert.True(PropertyTable.TryParse("Remote", text, '\t', true, Rename, out var fromText, out _));
        const string expected = "Remote[1]\n  P[3]\n    c[0]\n    d[0]\n    x[0]\n";
        Assert.Equal(expected, PropertyTreeUtility.Dump(fromRows));
        Assert.Equal(expected, PropertyTreeUtility.Dump(fromText));
        // One line from the split rows and one from the text: both ways in must notice the
        // collision.
        Assert.Equal(["Path P/x duplicates", "Path P/x duplicates"], log.Errors);
    }

    [Theory]
    [InlineData("zeta Alpha alphabet12 ALPHABET11 alp alphabet1 Alphabet10x b a9 A10 _x [y Item9 item10 ITEM100", false)]
    [InlineData("zeta Alpha alphabet12 ALPHABET11 alp alphabet1 Alphabet10x b a9 A10 _x [y Item9 item10 ITEM100", true)]
    [InlineData("zoo \u00fcber uber \u00dcber2 Eclair \u00e9clair eclairs ab\u00e9 ABC", false)]
    [InlineData("zoo \u00fcber uber \u00dcber2 Eclair \u00e9clair eclairs ab\u00e9 ABC", true)]
    public void Children_out_of_order_come_out_in_the_order_of_their_ids_ignoring_case(string ids, bool long_list)
    {
        // a short list takes each child at its place, a long one is sorted at the end
        var words = System.Text.RegularExpressions.Regex.Unescape(ids).Split(' ');
        // The long form makes twelve keys of each word, the word itself and then the word with .10
        // down to .0, so the 15 words of the first list become 180 keys.
        var keys = long_list ? words.SelectMany(w => Enumerable.Range(0, 12).Select(n => n == 0 ? w : w + "." + (11 - n))).ToArray() : words;
        var text = "Id\n" + string.Concat(keys.Select(k => k + "\t1\n"));
        using var log = new CapturingLogSink();

        Assert.True(PropertyTable.TryParse("T", text, '\t', true, TryParse, out var tree, out var error), error);

        // The order is ordinal without regard to case and knows no numbers: A10 comes before a9,
        // and in the first list [y and _x follow the letters.
        Assert.Equal(keys.Order(StringComparer.OrdinalIgnoreCase), tree.Select(child => child.Id));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_large_table_in_any_order_loads_sorted_with_its_duplicates_logged()
    {
        // 100,000 keys in falling order under one node, then 100,000 rows whose groups come back again and again
        var text = new System.Text.StringBuilder("\t\tL1\tL2\n");
        // Flat is written in the first row alone; the other rows leave the key blank and so repeat
        // it.
        for (var i = 99_999; i >= 0; i--) text.Append(i == 99_999 ? "Flat" : "").Append("\tItem").Append(i).Append('\t').Append(i).Append('\t').Append(i * 2).Append('\n');
        // 7 and 1000 share no factor, so the rows spread evenly over 1000 groups of 100, and
        // neighbouring rows fall into different groups. With Flat that makes 1001 children at the
        // top.
        for (var i = 0; i < 100_000; i++) text.Append('G').Append(i * 7 % 1000).Append("\tItem").Append(i).Append('\t').Append(i).Append("\t0.5\n");
        // These two paths differ from earlier ones in case alone, so both must be found as
        // duplicates, and the log shows them as spelled here.
        text.Append("flat\titem5\t1\t1\nG7\tITEM1\t3\t3\n");
        using var log = new CapturingLogSink();

        Assert.True(PropertyTable.TryParse("Big", text.ToString(), '\t', true, TryParse, out var tree, out var error), error);

        Assert.Equal(1001, tree.Count);
        AssertSortedBelow(tree);
        var flat = tree.Get("Flat");
        Assert.Equal(100_000, flat.Count);
        Assert.True(flat.Has<IReadOnlyList<double>>("item5", out var five));
        // 5 and 10 come from the first row for Item5; the later 1, 1 was not taken.
        Assert.Equal([5.0, 10.0], five.Value);
        Assert.Same(flat, five.Parent);
        Assert.True(tree.Has("G7", out var group));
        Assert.Equal(100, group.Count);
        Assert.True(group.Has<IReadOnlyList<double>>("Item1", out var one));
        Assert.Equal([1.0, 0.5], one.Value);
        // 99999 * 7 = 699993, which leaves 993, so the last row belongs to G993.
        Assert.True(tree.Get("G993").Has<IReadOnlyList<double>>("Item99999", out var last));
        Assert.Equal([99_999.0, 0.5], last.Value);
        Assert.Equal(["Path flat/item5 duplicates", "Path G7/ITEM1 duplicates"], log.Errors);
    }

    /// <summary>
    /// Walks the whole tree. The strict comparison also rules out two siblings with equal ids.
    /// </summary>
    private static void AssertSortedBelow(IPropertyTree tree)
    {
        for (var i = 1; i < tree.Count; i++)
            Assert.True(PropertyTreeUtility.Compare(tree[i - 1], tree[i]) < 0, $"{tree[i - 1].Id} before {tree[i].Id} under {tree.Id}");
        foreach (var child in tree) AssertSortedBelow(child);
    }

    [Fact]
    public void A_table_text_over_the_cap_is_refused_with_a_log_line_naming_the_table()
    {
        var remote = Engine.Assets.DataAsset.Create<PropertyTreeRemote>(r =>
        {
            r.id = "Balance";
            r.allowedProperties = [new PropertyTreeNumber.Parser()];
        });
        var header = "Id\t\nSpeed\t3\n";
        using var log = new CapturingLogSink();

        // Spaces fill the text to one character over the cap, so the length alone is the reason
        // for the refusal. The same table filled to exactly the cap is read further down.
        Assert.Null(remote.ParseTable(header + new string(' ', PropertyTable.MaxTextLength + 1 - header.Length), '\t'));
        Assert.Equal(
            [$"Table Balance has {PropertyTable.MaxTextLength + 1} characters, more than the {PropertyTable.MaxTextLength} a table may have; it is not read"],
            log.Errors);

        Assert.NotNull(remote.ParseTable(header + new string(' ', PropertyTable.MaxTextLength - header.Length), '\t'));
    }

    [Theory]
    [InlineData("", "Table Remote has no line")]
    [InlineData("A\tB\tC\nx\n", "Table Remote: line 2 has 1 cells, fewer than the key depth 3")]
    public void Unreadable_tables_fail_with_a_reason(string text, string expected)
    {
        Assert.False(PropertyTable.TryParse("Remote", PropertyTable.SplitCells(text, '\t'), true, TryParse, out _, out var error));
        Assert.Equal(expected, error);
    }
}
