using System.Globalization;
using nietras.SeparatedValues;

namespace Bench.PropertyTree;

/// <summary>The peer of our table reader: Sep's cells built into a tree of dictionaries by the same rules.</summary>
public static class SepTree
{
    /// <summary>
    /// Sep's cells into nested dictionaries keyed ignoring case: the header's leading cells set the key depth, a blank
    /// key repeats the one above and a key closes the deeper ones, the first of a duplicate path stays, and the value
    /// cells after the keys become a list of numbers at the leaf.
    /// </summary>
    public static Dictionary<string, object> Build(string text)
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
        return root;
    }
}
