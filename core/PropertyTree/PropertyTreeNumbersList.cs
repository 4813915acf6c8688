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
            var values = new List<double>(cells.Count);
            var lastNonBlank = -1;
            for (var i = 0; i < cells.Count; i++)
            {
                if (PropertyCells.IsBlank(cells, i)) { values.Add(0); continue; }
                if (!PropertyCells.TryParseNumber(cells, i, out var value)) return false;
                values.Add(value);
                lastNonBlank = i;
            }
            var keep = Math.Max(lastNonBlank + 1, Math.Min(1, values.Count));
            values.RemoveRange(keep, values.Count - keep);
            if (values.Count < Math.Max(0, minLength)) return false;
            tree = new PropertyTreeNumbersList(id, values);
            return true;
        }
    }
}
