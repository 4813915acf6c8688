using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Core.PropertyTree;
using nietras.SeparatedValues;

namespace Bench.PropertyTree;

/// <summary>
/// Parsing a 10,000-row TSV table into a configuration tree, beside reading the same text with Sep: into cells only,
/// and into a tree of dictionaries with the same work as ours (keys nested by the same rules, value cells read as
/// numbers). With a key depth of 7 every cell of a row is a key (a chain of seven nodes per row); with 2 the header
/// leaves two key columns blank and the five level columns are value cells read as numbers lists.
/// </summary>
[MemoryDiagnoser]
public class PropertyTableBenchmarks
{
    private static readonly IPropertyParser[] Parsers = [new PropertyTreeNumbersList.Parser(2), new PropertyTreeNumber.Parser(), new PropertyTreeStringsList.Parser(0)];
    private static readonly Func<string, IReadOnlyList<string?>, IPropertyTree?> ParseCells = PropertyTable.ParserOf(Parsers);
    private string text = "";

    [Params(7, 2)]
    public int KeyDepth { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var builder = new StringBuilder(KeyDepth == 2 ? "\t\tL1\tL2\tL3\tL4\tL5\n" : "Group\tItem\tL1\tL2\tL3\tL4\tL5\n");
        for (var i = 0; i < 10_000; i++)
        {
            builder.Append(i % 50 == 0 ? "Group" + (i / 50).ToString(CultureInfo.InvariantCulture) : "").Append('\t')
                .Append("Item").Append(i.ToString(CultureInfo.InvariantCulture));
            for (var c = 0; c < 5; c++) builder.Append('\t').Append((i * 5 + c).ToString(CultureInfo.InvariantCulture));
            builder.Append('\n');
        }
        text = builder.ToString();
    }


    [Benchmark(Baseline = true)]
    public int PropertyTableToTree()
    {
        PropertyTable.TryParse("Table", text, '\t', true, ParseCells, out var tree, out _);
        return tree.Count;
    }

    [Benchmark]
    public int PropertyTableRowsToTree()
    {
        PropertyTable.TryParse("Table", PropertyTable.SplitCells(text, '\t'), true, ParseCells, out var tree, out _);
        return tree.Count;
    }

    [Benchmark]
    public int SepToCells()
    {
        using var reader = Sep.New('\t').Reader(o => o with { HasHeader = false, Unescape = false, DisableColCountCheck = true }).FromText(text);
        var cells = 0;
        foreach (var row in reader)
        {
            for (var c = 0; c < row.ColCount; c++)
            {
                _ = row[c].ToString();
                cells++;
            }
        }
        return cells;
    }

    /// <summary>Sep's cells into a tree of dictionaries, with the same work as ours (<see cref="SepTree"/>).</summary>
    [Benchmark]
    public int SepToDictionaryTree() => SepTree.Build(text).Count;
}
