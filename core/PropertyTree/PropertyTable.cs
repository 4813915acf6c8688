using System.Collections;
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
    /// <summary>Asks <paramref name="parsers"/> in order; the first that succeeds gives the node (false and nothing when none does).</summary>
    public static bool TryParseProperty(IReadOnlyList<IPropertyParser> parsers, string id, IReadOnlyList<string?> cells, out IPropertyTree? tree)
    {
        for (var i = 0; i < parsers.Count; i++)
            if (parsers[i].TryParse(id, cells, out tree)) return true;
        tree = null;
        return false;
    }

    /// <summary>A record parser for <see cref="TryParse(string?, List{string[]}, bool, Func{string, IReadOnlyList{string?}, IPropertyTree?}, out PropertyTree, out string?)"/> over <paramref name="parsers"/>.</summary>
    public static Func<string, IReadOnlyList<string?>, IPropertyTree?> ParserOf(IReadOnlyList<IPropertyParser> parsers) =>
        (id, cells) => TryParseProperty(parsers, id, cells, out var tree) ? tree : null;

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

    /// <summary>Table texts longer than this many characters (the 16 MiB of every data file) are refused.</summary>
    public const int MaxTextLength = (int)Engine.Storage.DataFile.MaxBytes;

    /// <summary>
    /// Builds the tree of a table text, exactly like <see cref="TryParse(string?, List{string[]}, bool, Func{string, IReadOnlyList{string?}, IPropertyTree?}, out PropertyTree, out string?)"/>
    /// over <see cref="SplitCells"/> of that text, without first copying every cell of a row table into its own text:
    /// only keys and the value cells a parser reads as text become strings. A text longer than
    /// <see cref="MaxTextLength"/> is refused with an error naming the table.
    /// </summary>
    public static bool TryParse(string? rootId, string text, char separator, bool keysVertical,
        Func<string, IReadOnlyList<string?>, IPropertyTree?> tryParse, out PropertyTree tree, out string? error)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > MaxTextLength)
        {
            tree = new PropertyTree(rootId);
            error = string.Format(CultureInfo.InvariantCulture, "Table {0} has {1} characters, more than the {2} a table may have; it is not read",
                rootId, text.Length, MaxTextLength);
            return false;
        }
        // a column record needs every row at hand
        if (!keysVertical) return TryParse(rootId, SplitCells(text, separator), false, tryParse, out tree, out error);

        var builder = new Builder(rootId, tryParse);
        tree = builder.Root;
        error = null;
        var cells = new Cells();
        var depth = 0;
        var line = 0;
        var position = 0;
        while (position < text.Length)
        {
            var end = text.AsSpan(position).IndexOfAny('\r', '\n');
            end = end < 0 ? text.Length : position + end;
            if (end > position)
            {
                var count = cells.SplitLine(text, position, end, separator);
                if (line == 0)
                {
                    var firstBlank = cells.IsBlank(0);
                    while (depth < count && cells.IsBlank(depth) == firstBlank) depth++;
                }
                else
                {
                    if (count < depth)
                    {
                        error = string.Format(CultureInfo.InvariantCulture, "Table {0}: line {1} has {2} cells, fewer than the key depth {3}", rootId, line + 1, count, depth);
                        return false;
                    }
                    var anyKey = false;
                    for (var d = 0; d < depth; d++)
                    {
                        if (cells.IsBlank(d)) continue;
                        anyKey = true;
                        builder.PushKey(cells.Span(d), null, d);
                    }
                    if (anyKey)
                    {
                        cells.Select(depth, count - depth);
                        builder.AddRecord(cells);
                    }
                }
                line++;
            }
            position = end + 1;
        }
        if (line == 0)
        {
            error = NoLine(rootId);
            return false;
        }
        builder.Finish();
        tree.UpdateParent(null);
        return true;
    }

    /// <summary>
    /// Builds the tree of a table under a root named <paramref name="rootId"/>. <paramref name="tryParse"/> turns a
    /// record's value cells into a leaf (null when no parser succeeds). Returns false with an error text when the table
    /// cannot be read; duplicate paths are logged as "Path {0} duplicates" and keep the first node.
    /// The cells handed to <paramref name="tryParse"/> are only valid during the call (the list is reused).
    /// </summary>
    public static bool TryParse(string? rootId, List<string[]> rows, bool keysVertical,
        Func<string, IReadOnlyList<string?>, IPropertyTree?> tryParse, out PropertyTree tree, out string? error)
    {
        var builder = new Builder(rootId, tryParse);
        tree = builder.Root;
        error = null;
        if (rows.Count == 0)
        {
            error = NoLine(rootId);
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

        var cells = new Cells();
        string?[] column = keysVertical ? [] : new string?[Math.Max(0, rows.Count - depth)];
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
                        error = TooShort(rootId, d, line);
                        return false;
                    }
                    key = row[line];
                }
                if (PropertyCells.IsBlank(key)) continue;
                anyKey = true;
                builder.PushKey(key.AsSpan(), key, d);
            }
            if (!anyKey) continue;

            if (keysVertical)
            {
                var row = rows[line];
                cells.Select(row, depth, row.Length - depth);
            }
            else
            {
                for (var r = depth; r < rows.Count; r++)
                {
                    var row = rows[r];
                    if (row.Length <= line)
                    {
                        error = TooShort(rootId, r, line);
                        return false;
                    }
                    column[r - depth] = row[line];
                }
                cells.Select(column, 0, column.Length);
            }
            builder.AddRecord(cells);
        }
        builder.Finish();
        tree.UpdateParent(null);
        return true;
    }

    private static string NoLine(string? rootId) => string.Format(CultureInfo.InvariantCulture, "Table {0} has no line", rootId);

    private static string TooShort(string? rootId, int row, int line) =>
        string.Format(CultureInfo.InvariantCulture, "Table {0}: line {1} is too short for column {2}", rootId, row + 1, line + 1);

    // ASCII symbol characters (for example + < = > ^ | ~ $) looked up in two masks; the rest asks the Unicode tables
    private static readonly ulong AsciiSymbolsLow = AsciiSymbols(0);
    private static readonly ulong AsciiSymbolsHigh = AsciiSymbols(64);

    private static ulong AsciiSymbols(int first)
    {
        var mask = 0UL;
        for (var c = 0; c < 64; c++)
            if (IsUnicodeSymbol((char)(first + c))) mask |= 1UL << c;
        return mask;
    }

    private static bool IsSymbol(char c) => c < 64 ? (AsciiSymbolsLow >> c & 1) != 0
        : c < 128 ? (AsciiSymbolsHigh >> (c - 64) & 1) != 0
        : IsUnicodeSymbol(c);

    private static bool IsUnicodeSymbol(char c) => char.GetUnicodeCategory(c) is
        UnicodeCategory.MathSymbol or UnicodeCategory.CurrencySymbol or UnicodeCategory.ModifierSymbol or UnicodeCategory.OtherSymbol;

    /// <summary>
    /// The path stack and the tree under construction. Children are appended as they come and every list that came out
    /// of order is sorted once at the end, so a table of any order takes time in proportion to its size. While a list
    /// has only received ids in order, a name is looked up by comparing it with the last child, then by a binary
    /// search; a list that went out of order is looked up through an index of its ids until it is sorted.
    /// </summary>
    private sealed class Builder(string? rootId, Func<string, IReadOnlyList<string?>, IPropertyTree?> tryParse)
    {
        public readonly PropertyTree Root = new(rootId);
        private readonly Dictionary<PropertyTree, Dictionary<string, IPropertyTree>> unsorted = new(ReferenceEqualityComparer.Instance);
        // lists up to this long take a child out of order at its place in the order
        private const int SortedInsertLimit = 64;
        private PropertyTree? lastIndexed;
        private Dictionary<string, IPropertyTree>? lastIndex;
        private Entry[] stack = new Entry[8];
        private int count;

        /// <summary>Closes every key at <paramref name="depth"/> or deeper and pushes the parts of a non-blank key.</summary>
        public void PushKey(ReadOnlySpan<char> key, string? whole, int depth)
        {
            while (count > 0 && stack[count - 1].Depth >= depth) stack[--count] = default;
            var start = 0;
            for (var i = 0; i < key.Length; i++)
            {
                if (!IsSymbol(key[i])) continue;
                Push(key[start..i].ToString(), depth);
                start = i + 1;
            }
            Push(start == 0 && whole != null ? whole : key[start..].ToString(), depth);
        }

        private void Push(string name, int depth)
        {
            if (count == stack.Length) Array.Resize(ref stack, count * 2);
            stack[count++] = new Entry(name, depth);
        }

        /// <summary>Places the record's leaf at the end of the current path, creating the nodes on the way.</summary>
        public void AddRecord(IReadOnlyList<string?> values)
        {
            PropertyTree node = Root;
            for (var i = 0; i < count - 1; i++)
            {
                ref var entry = ref stack[i];
                if (PropertyCells.IsBlank(entry.Name)) continue;
                if (entry.Node is null)
                {
                    if (Find(node, entry.Name) is { } existing) entry.Node = existing as PropertyTree ?? new PropertyTree(entry.Name);
                    else
                    {
                        // a node made for a path always receives the next part or the leaf
                        var created = new PropertyTree(entry.Name) { sub = new List<IPropertyTree>(1) };
                        Append(node, created);
                        entry.Node = created;
                    }
                }
                node = entry.Node;
            }

            ref var last = ref stack[count - 1];
            var leaf = tryParse(last.Name, values) as PropertyTree ?? new PropertyTree(last.Name);
            if (Find(node, last.Name) is not null) Log.ErrorFormat("Path {0} duplicates", JoinNames());
            else
            {
                Append(node, leaf);
                // children that came with a parsed leaf are in no known order
                if (leaf.Count > 0 && !unsorted.ContainsKey(leaf)) AddUnsorted(leaf);
            }
            last.Node = leaf;
        }

        /// <summary>Sorts every child list that went out of order; the tree is then ready for lookups.</summary>
        public void Finish()
        {
            foreach (var node in unsorted.Keys) SortChildren(node.sub!);
            unsorted.Clear();
            lastIndexed = null;
        }

        /// <summary>The child of <paramref name="node"/> with the id <paramref name="name"/> (the first, by id order), or nothing.</summary>
        private IPropertyTree? Find(PropertyTree node, string name)
        {
            if (IndexOf(node) is { } index) return index.GetValueOrDefault(name);
            var children = node.Count;
            if (children == 0) return null;
            // most tables list their keys in order: a name after the last child is new
            if (node[children - 1].Id is { } lastId && string.Compare(lastId, name, StringComparison.OrdinalIgnoreCase) < 0) return null;
            var at = PropertyTreeUtility.BinarySearch(node, name);
            return at >= 0 ? node[at] : null;
        }

        private void Append(PropertyTree node, IPropertyTree child)
        {
            var children = node.Count;
            if (IndexOf(node) is { } index)
            {
                if (child.Id is { } id) index.TryAdd(id, child);
            }
            else if (children > 0 && PropertyTreeUtility.Compare(node[children - 1], child) >= 0)
            {
                // a short list stays sorted at the price of a short move; a long one is sorted once at the end
                if (children < SortedInsertLimit)
                {
                    node.Insert(InsertionPoint(node, child), child);
                    return;
                }
                node.Insert(children, child);
                AddUnsorted(node);
                return;
            }
            node.Insert(children, child);
        }

        /// <summary>Where <paramref name="child"/> goes in a sorted list: after every child whose id is not greater.</summary>
        private static int InsertionPoint(PropertyTree node, IPropertyTree child)
        {
            var lower = 0;
            var upper = node.Count;
            while (lower < upper)
            {
                var middle = lower + (upper - lower) / 2;
                if (PropertyTreeUtility.Compare(node[middle], child) <= 0) lower = middle + 1;
                else upper = middle;
            }
            return lower;
        }

        /// <summary>The index of a list that went out of order (the last one asked for is kept at hand); nothing for a sorted list.</summary>
        private Dictionary<string, IPropertyTree>? IndexOf(PropertyTree node)
        {
            if (unsorted.Count == 0) return null;
            if (ReferenceEquals(node, lastIndexed)) return lastIndex;
            unsorted.TryGetValue(node, out var index);
            lastIndexed = node;
            lastIndex = index;
            return index;
        }

        private void AddUnsorted(PropertyTree node)
        {
            unsorted.Add(node, MakeIndex(node));
            // a node asked for before it went out of order was answered with no index
            lastIndexed = null;
        }

        private static Dictionary<string, IPropertyTree> MakeIndex(PropertyTree node)
        {
            var index = new Dictionary<string, IPropertyTree>(node.Count, StringComparer.OrdinalIgnoreCase);
            for (var i = 0; i < node.Count; i++)
                if (node[i].Id is { } id) index.TryAdd(id, node[i]);
            return index;
        }

        /// <summary>
        /// Sorts by id, keeping children with equal ids in the order they came. Ids that begin with plain ASCII are
        /// sorted by a number made of their first eight characters in upper case (the order of the comparison that
        /// ignores case), so that most comparisons touch no text; only runs of equal numbers are compared in full.
        /// </summary>
        private static void SortChildren(List<IPropertyTree> children)
        {
            var count = children.Count;
            var keys = new ulong[count];
            var order = new int[count];
            for (var i = 0; i < count; i++)
            {
                if (!TryMakeSortKey(children[i].Id, out keys[i]))
                {
                    SortChildrenInFull(children);
                    return;
                }
                order[i] = i;
            }
            Array.Sort(keys, order);
            var sorted = new IPropertyTree[count];
            var start = 0;
            while (start < count)
            {
                var end = start + 1;
                while (end < count && keys[end] == keys[start]) end++;
                // ids alike in their first eight characters: in full, then in the order they came
                if (end - start > 1)
                    order.AsSpan(start, end - start).Sort((a, b) =>
                    {
                        var byId = PropertyTreeUtility.Compare(children[a], children[b]);
                        return byId != 0 ? byId : a.CompareTo(b);
                    });
                start = end;
            }
            for (var i = 0; i < count; i++) sorted[i] = children[order[i]];
            for (var i = 0; i < count; i++) children[i] = sorted[i];
        }

        /// <summary>
        /// The first eight characters of <paramref name="id"/> in upper case, one byte each, plus one, padded with
        /// zeros; false for an id that is absent or has a character outside ASCII among those eight.
        /// </summary>
        private static bool TryMakeSortKey(string? id, out ulong key)
        {
            key = 0;
            if (id is null) return false;
            for (var i = 0; i < 8; i++)
            {
                ulong b = 0;
                if (i < id.Length)
                {
                    var c = id[i];
                    if (c >= 128) return false;
                    b = (ulong)(c is >= 'a' and <= 'z' ? c - 32 : c) + 1;
                }
                key = key << 8 | b;
            }
            return true;
        }

        private static void SortChildrenInFull(List<IPropertyTree> children)
        {
            var entries = new (IPropertyTree Tree, int Order)[children.Count];
            for (var i = 0; i < entries.Length; i++) entries[i] = (children[i], i);
            Array.Sort(entries, static (a, b) =>
            {
                var order = PropertyTreeUtility.Compare(a.Tree, b.Tree);
                return order != 0 ? order : a.Order.CompareTo(b.Order);
            });
            for (var i = 0; i < entries.Length; i++) children[i] = entries[i].Tree;
        }

        private string JoinNames()
        {
            var names = new string[count];
            for (var i = 0; i < count; i++) names[i] = stack[i].Name;
            return string.Join("/", names);
        }
    }

    private struct Entry(string name, int depth)
    {
        public readonly string Name = name;
        public readonly int Depth = depth;
        public PropertyTree? Node;
    }

    /// <summary>
    /// The value cells of one record, reused from record to record: either texts already split or places in the
    /// table text, turned into a string only when a parser reads the cell as text.
    /// </summary>
    internal sealed class Cells : IReadOnlyList<string?>
    {
        private string? text;
        private int[] starts = new int[16];
        private int[] ends = new int[16];
        private string?[] texts = new string?[16];
        private string?[]? row;
        private int offset;
        private int count;

        public int Count => count;

        public string? this[int index]
        {
            get
            {
                if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
                if (row != null) return row[offset + index];
                var at = offset + index;
                return texts[at] ??= text!.Substring(starts[at], ends[at] - starts[at]);
            }
        }

        /// <summary>The cell's characters without making a string.</summary>
        public ReadOnlySpan<char> Span(int index)
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            if (row != null) return row[offset + index].AsSpan();
            var at = offset + index;
            return text.AsSpan(starts[at], ends[at] - starts[at]);
        }

        public bool IsBlank(int index) => Span(index).IsWhiteSpace();

        /// <summary>Marks the cells of the line from <paramref name="start"/> to <paramref name="end"/>; all of them are selected.</summary>
        public int SplitLine(string source, int start, int end, char separator)
        {
            text = source;
            row = null;
            offset = 0;
            var cell = 0;
            var line = source.AsSpan(start, end - start);
            var cellStart = 0;
            // cells are short: one plain pass over the line beats a search per cell
            for (var i = 0; ; i++)
            {
                if (i < line.Length && line[i] != separator) continue;
                if (cell == starts.Length)
                {
                    Array.Resize(ref starts, cell * 2);
                    Array.Resize(ref ends, cell * 2);
                    Array.Resize(ref texts, cell * 2);
                }
                starts[cell] = start + cellStart;
                ends[cell] = start + i;
                cell++;
                if (i == line.Length) break;
                cellStart = i + 1;
            }
            Array.Clear(texts, 0, cell);
            count = cell;
            return cell;
        }

        /// <summary>Narrows the split line to <paramref name="length"/> cells from <paramref name="start"/>.</summary>
        public void Select(int start, int length)
        {
            offset = start;
            count = length;
        }

        /// <summary>Reads <paramref name="length"/> texts of <paramref name="cells"/> from <paramref name="start"/>.</summary>
        public void Select(string?[] cells, int start, int length)
        {
            text = null;
            row = cells;
            offset = start;
            count = length;
        }

        public IEnumerator<string?> GetEnumerator()
        {
            for (var i = 0; i < count; i++) yield return this[i];
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
