using Engine.Scenes;

namespace Core.PropertyTree;

/// <summary>A node holding a list of 64-bit numbers (per-rank and per-level values).</summary>
[Serializable]
public class PropertyTreeNumbersList : PropertyTree<List<double>>
{
    public PropertyTreeNumbersList() { }

    public PropertyTreeNumbersList(string? id, List<double> value) : base(id, value) { }

    /// <summary>
    /// Every cell as a number (blank cells give 0); entries after the last non-blank cell are dropped, keeping at least
    /// the first; succeeds when the count reaches <see cref="minLength"/>.
    /// </summary>
    [Serializable]
    public sealed class Parser : IPropertyParser
    {
        [Authored] public int minLength;

        public Parser() { }

        public Parser(int minLength) => this.minLength = Math.Max(0, minLength);

        public bool TryParse(string id, IReadOnlyList<string?> cells, out IPropertyTree? tree)
        {
            tree = null;
            // blank tail entries are dropped, so fewer cells than the minimum can never make the count
            if (cells.Count < minLength) return false;
            var buffer = cells.Count <= 64 ? stackalloc double[cells.Count] : new double[cells.Count];
            var lastNonBlank = -1;
            for (var i = 0; i < cells.Count; i++)
            {
                if (PropertyCells.IsBlank(cells, i)) { buffer[i] = 0; continue; }
                if (!PropertyCells.TryParseNumber(cells, i, out buffer[i])) return false;
                lastNonBlank = i;
            }
            var keep = Math.Max(lastNonBlank + 1, Math.Min(1, cells.Count));
            if (keep < minLength) return false;
            var values = new List<double>(keep);
            values.AddRange(buffer[..keep]);
            tree = new PropertyTreeNumbersList(id, values);
            return true;
        }
    }
}
