using System.Globalization;
using Engine.Logging;

namespace Core.PropertyTree;

/// <summary>
/// Reads a table (TSV or CSV, no quoting) into a configuration tree. The header line's first cell sets the key depth;
/// every following line is a record whose leading key cells spell its path (a blank key repeats the key above, a key
/// at a depth closes every deeper key, symbol characters split one cell into several levels) and whose remaining
/// cells are handed to the value parsers. Records are rows, or columns when the keys are not vertical.
/// </summary>
public static class PropertyTable
{
    /// <summary>Splits the text into lines at CR and LF (dropping empty lines) and each line at every separator.</summary>
    public static List<string[]> SplitCells(string text, char separator)
    {
        var rows = new List<string[]>();
        var span = text.AsSpan();
        var start = 0;
        for (var i = 0; i <= span.Length; i++)
        {
            if (i < span.Length && span[i] != '\r' && span[i] != '\n') continue;
            if (i > start) rows.Add(SplitLine(span[start..i], separator));
            start = i + 1;
        }
        return rows;
    }

    private static string[] SplitLine(ReadOnlySpan<char> line, char separator)
    {
        var count = line.Count(separator) + 1;
        var cells = new string[count];
        var index = 0;
        foreach (var range in line.Split(separator)) cells[index++] = line[range].ToString();
        return cells;
    }

    /// <summary>
    /// Builds the tree of a table under a root named <paramref name="rootId"/>. <paramref name="tryParse"/> turns a
    /// record's value cells into a leaf (null when no parser succeeds). Returns false with an error text when the table
    /// cannot be read; duplicate paths are logged as "Path {0} duplicates" and keep the first node.
    /// </summary>
    public static bool TryParse(string? rootId, List<string[]> rows, bool keysVertical,
        Func<string, IReadOnlyList<string?>, IPropertyTree?> tryParse, out PropertyTree tree, out string? error)
    {
        tree = new PropertyTree(rootId);
        error = null;
        if (rows.Count == 0)
        {
            error = string.Format(CultureInfo.InvariantCulture, "Table {0} has no line", rootId);
            return false;
        }

        var header = rows[0];
        int lineCount = keysVertical ? rows.Count : header.Length;
        string? HeaderCell(int position) => keysVertical
            ? position < header.Length ? header[position] : null
            : position < rows.Count && rows[position].Length > 0 ? rows[position][0] : null;
        int headerLength = keysVertical ? header.Length : rows.Count;

        var depth = 0;
        var firstBlank = PropertyCells.IsBlank(HeaderCell(0));
        while (depth < headerLength && PropertyCells.IsBlank(HeaderCell(depth)) == firstBlank) depth++;

        var stack = new List<Entry>();
        var values = new List<string?>();
        for (var line = 1; line < lineCount; line++)
        {
            var anyKey = false;
            for (var d = 0; d < depth; d++)
            {
                string? key;
                if (keysVertical)
                {
                    var row = rows[line];
                    if (row.Length < depth)
                    {
                        error = string.Format(CultureInfo.InvariantCulture, "Table {0}: line {1} has {2} cells, fewer than the key depth {3}", rootId, line + 1, row.Length, depth);
                        return false;
                    }
                    key = row[d];
                }
                else
                {
                    var row = rows[d];
                    if (row.Length <= line)
                    {
                        error = string.Format(CultureInfo.InvariantCulture, "Table {0}: line {1} is too short for column {2}", rootId, d + 1, line + 1);
                        return false;
                    }
                    key = row[line];
                }
                if (PropertyCells.IsBlank(key)) continue;
                anyKey = true;
                for (var i = stack.Count - 1; i >= 0 && stack[i].Depth >= d; i--) stack.RemoveAt(i);
                PushParts(stack, key!, d);
            }
            if (!anyKey) continue;

            PropertyTree node = tree;
            for (var i = 0; i < stack.Count - 1; i++)
            {
                var entry = stack[i];
                if (PropertyCells.IsBlank(entry.Name)) continue;
                if (entry.Node is null)
                {
                    var index = PropertyTreeUtility.BinarySearch(node, entry.Name);
                    if (index >= 0) entry.Node = node[index] as PropertyTree ?? new PropertyTree(entry.Name);
                    else
                    {
                        var created = new PropertyTree(entry.Name);
                        node.Insert(~index, created);
                        entry.Node = created;
                    }
                    stack[i] = entry;
                }
                node = entry.Node;
            }

            values.Clear();
            if (keysVertical)
            {
                var row = rows[line];
                for (var c = depth; c < row.Length; c++) values.Add(row[c]);
            }
            else
            {
                for (var r = depth; r < rows.Count; r++)
                {
                    var row = rows[r];
                    if (row.Length <= line)
                    {
                        error = string.Format(CultureInfo.InvariantCulture, "Table {0}: line {1} is too short for column {2}", rootId, r + 1, line + 1);
                        return false;
                    }
                    values.Add(row[line]);
                }
            }

            var last = stack[^1];
            var leaf = tryParse(last.Name, values) as PropertyTree ?? new PropertyTree(last.Name);
            var at = PropertyTreeUtility.BinarySearch(node, last.Name);
            if (at >= 0) Log.ErrorFormat("Path {0} duplicates", JoinNames(stack));
            else node.Insert(~at, leaf);
            last.Node = leaf;
            stack[^1] = last;
        }
        tree.UpdateParent(null);
        return true;
    }

    private static void PushParts(List<Entry> stack, string key, int depth)
    {
        var start = 0;
        for (var i = 0; i < key.Length; i++)
        {
            if (!IsSymbol(key[i])) continue;
            stack.Add(new Entry(key[start..i], depth));
            start = i + 1;
        }
        stack.Add(new Entry(key[start..], depth));
    }

    private static bool IsSymbol(char c) => char.GetUnicodeCategory(c) is
        UnicodeCategory.MathSymbol or UnicodeCategory.CurrencySymbol or UnicodeCategory.ModifierSymbol or UnicodeCategory.OtherSymbol;

    private static string JoinNames(List<Entry> stack)
    {
        var names = new string[stack.Count];
        for (var i = 0; i < stack.Count; i++) names[i] = stack[i].Name;
        return string.Join("/", names);
    }

    private struct Entry(string name, int depth)
    {
        public readonly string Name = name;
        public readonly int Depth = depth;
        public PropertyTree? Node;
    }
}
