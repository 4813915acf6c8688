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

    /// <summary>
    /// Sep's cells into nested dictionaries keyed ignoring case: the header's leading cells set the key depth, a blank
    /// key repeats the one above and a key closes the deeper ones, the first of a duplicate path stays, and the value
    /// cells after the keys become a list of numbers at the leaf.
    /// </summary>
    [Benchmark]
    public int SepToDictionaryTree()
    {
        using var reader = Sep.New('\t').Reader(o => o with { HasHeader = false, Unescape = false, DisableColCountCheck = true }).FromText(text);
        var root = new Dictionary<string, object>(StringComparer.OrdinalIgnoreCase);
        var depth = -1;
        var keys = new string?[16];
        foreach (var row in reader)
        {
            if (depth < 0)
            {
                var firstBlank = row[0].Span.IsWhiteSpace();
                depth = 0;
                while (depth < row.ColCount && row[depth].Span.IsWhiteSpace() == firstBlank) depth++;
                continue;
            }
            var last = -1;
            for (var d = 0; d < depth; d++)
            {
                var cell = row[d].Span;
                if (cell.IsWhiteSpace()) continue;
                keys[d] = cell.ToString();
                Array.Clear(keys, d + 1, depth - d - 1);
                last = d;
            }
            if (last < 0) continue;
            var node = root;
            for (var d = 0; d < last; d++)
            {
                if (keys[d] is not { } key) continue;
                if (!node.TryGetValue(key, out var child)) node.Add(key, child = new Dictionary<string, object>(StringComparer.OrdinalIgnoreCase));
                // below a leaf, like the configuration tree: the record never reaches the tree
                node = child as Dictionary<string, object> ?? new Dictionary<string, object>(StringComparer.OrdinalIgnoreCase);
            }
            var values = new List<double>(row.ColCount - depth);
            for (var c = depth; c < row.ColCount; c++)
                if (double.TryParse(row[c].Span, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)) values.Add(value);
            node.TryAdd(keys[last]!, values);
        }
        return root.Count;
    }
}
