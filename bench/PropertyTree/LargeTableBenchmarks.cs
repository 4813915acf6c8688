using System.Text;
using BenchmarkDotNet.Attributes;
using Core.PropertyTree;

namespace Bench.PropertyTree;

/// <summary>
/// Loading a large table whose rows come in no order: one key column of distinct five-character ids under the root,
/// scattered over the whole list, so every new child lands somewhere inside it. 2.5 million rows is as many as fit
/// into the 16 MiB a table text may have. The peer is Sep's cells built into a tree of dictionaries.
/// </summary>
[MemoryDiagnoser]
public class LargeTableBenchmarks
{
    private const string Digits = "0123456789abcdefghijklmnopqrstuvwxyz";
    private static readonly Func<string, IReadOnlyList<string?>, IPropertyTree?> ParseCells =
        PropertyTable.ParserOf([new PropertyTreeNumber.Parser(), new PropertyTreeStringsList.Parser(0)]);
    private string text = "";

    [Params(700_000, 2_500_000)]
    public int Rows { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var builder = new StringBuilder(Rows * 6 + 3).Append("Id\n");
        Span<char> id = stackalloc char[5];
        for (var i = 0; i < Rows; i++)
        {
            // a step prime to the row count visits every id once, in a scattered order
            var n = (int)((long)i * 7919 % Rows);
            for (var c = id.Length - 1; c >= 0; c--, n /= Digits.Length) id[c] = Digits[n % Digits.Length];
            builder.Append(id).Append('\n');
        }
        text = builder.ToString();
        if (text.Length > PropertyTable.MaxTextLength) throw new InvalidOperationException("The generated table is over the cap");
        if (LoadTable() != Rows) throw new InvalidOperationException("The table lost rows");
    }

    [Benchmark(Baseline = true)]
    public int LoadTable()
    {
        PropertyTable.TryParse("Large", text, '\t', true, ParseCells, out var tree, out var error);
        if (error != null) throw new InvalidOperationException(error);
        return tree.Count;
    }

    [Benchmark]
    public int SepToDictionaryTree() => SepTree.Build(text).Count;
}
