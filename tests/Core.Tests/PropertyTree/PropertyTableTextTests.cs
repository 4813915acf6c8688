/*
 * Runs the same tables through both overloads of PropertyTable.TryParse, one taking split rows and
 * one taking the text, and requires equal results. Outcome turns a parse into one string, so that
 * success, error, tree and log are compared together. Another test looks at the exact cells a
 * parser callback receives.
 */
using Core.PropertyTree;
using Engine.Logging;

namespace Core.Tests.PropertyTree;

/// <summary>Reading a table straight from its text gives what reading its split rows gives.</summary>
public sealed class PropertyTableTextTests
{
    private static readonly IPropertyParser[] Parsers =
        [new PropertyTreeNumbersList.Parser(2), new PropertyTreeNumber.Parser(), new PropertyTreeStringsList.Parser(0)];

    private static readonly Func<string, IReadOnlyList<string?>, IPropertyTree?> TryParse = PropertyTable.ParserOf(Parsers);

    /// <summary>
    /// Opens its own log sink, so the lines of one parse cannot mix with those of the other. The
    /// tree is dumped only after a success.
    /// </summary>
    private static string Outcome(Func<(bool Ok, Core.PropertyTree.PropertyTree Tree, string? Error)> parse)
    {
        using var log = new CapturingLogSink();
        var (ok, tree, error) = parse();
        return $"{ok} {error}\n{(ok ? PropertyTreeUtility.Dump(tree) : "")}{string.Join("\n", log.Errors)}";
    }

    [Theory]
    [InlineData("\t\tLevel 1\tLevel 2\r\nUpgrades\tSpeed\t1\t2\n\n\tPrice\t5\t\t\n\t\t9\nNames\t\ta\tb\nDeep>Er\tLeaf\tx\n", '\t')]
    [InlineData(",,Value\r\nPrice,,\"1,500\"\rPrice,,7\n,Sub,8\nA+B,$,  (3) , 1e3,\n,,,\n", ',')]
    [InlineData("Id\tKey\nA\tB\tC\nA\tB\n \t \t4", '\t')]
    [InlineData("A\tB\tC\nx\tq\nx\ty\tz\n", '\t')]
    [InlineData("\r\n\n", '\t')]
    [InlineData("", ',')]
    public void Text_and_split_rows_give_the_same_tree_errors_and_log(string text, char separator)
    {
        // The tables are read both ways round, even where their layout suits one direction; a
        // failure must then be the same failure with the same text.
        foreach (var vertical in new[] { true, false })
        {
            var fromRows = Outcome(() => (PropertyTable.TryParse("R", PropertyTable.SplitCells(text, separator), vertical, TryParse, out var tree, out var error), tree, error));
            var fromText = Outcome(() => (PropertyTable.TryParse("R", text, separator, vertical, TryParse, out var tree, out var error), tree, error));
            Assert.Equal(fromRows, fromText);
        }
    }

    [Fact]
    public void Cells_read_as_text_are_the_cells_of_the_line()
    {
        var seen = new List<string?>();
        Assert.True(PropertyTable.TryParse("R", "\tx\nA\t b \t\tc\nB\tz\nC\n", '\t', true, (id, cells) =>
        {
            seen.Add(id + ":" + string.Join("|", cells));
            // Returning null makes no leaf, yet the keys still become nodes, as the ids checked at
            // the end show.
            return null;
        }, out var tree, out _));
        // Spaces around b and the empty cell after it reach the callback unchanged, and a row with
        // nothing behind its key gives an empty list and not null.
        Assert.Equal(["A: b ||c", "B:z", "C:"], seen);
        Assert.Equal(["A", "B", "C"], tree.Select(c => c.Id));
    }
}
