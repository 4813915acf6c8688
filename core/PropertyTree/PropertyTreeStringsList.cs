/*
 * Holds a row's cells as one list of texts, built by the nested parser, which refuses a row left
 * too short once its trailing blanks are dropped.
 */
using Engine.Scenes;

namespace Core.PropertyTree;

/// <summary>A node holding a list of texts.</summary>
[Serializable]
public class PropertyTreeStringsList : PropertyTree<List<string>>
{
    public PropertyTreeStringsList() { }

    public PropertyTreeStringsList(string? id, List<string> value) : base(id, value) { }

    /// <summary>The cells as texts without trailing blank cells; succeeds when the count reaches <see cref="minLength"/>.</summary>
    [Serializable]
    public sealed class Parser : IPropertyParser
    {
        [Authored] public int minLength;

        public Parser() { }

        public Parser(int minLength) => this.minLength = Math.Max(0, minLength);

        public bool TryParse(string id, IReadOnlyList<string?> cells, out IPropertyTree? tree)
        {
            tree = null;
            // Only blanks at the end are dropped, so inner cells keep their positions: "a", null,
            // "b" and a blank count 3 and become "a", "", "b". With minLength 0 an all-blank row
            // succeeds with an empty list.
            var count = cells.Count;
            while (count > 0 && PropertyCells.IsBlank(cells, count - 1)) count--;
            if (count < Math.Max(0, minLength)) return false;
            var values = new List<string>(count);
            for (var i = 0; i < count; i++) values.Add(cells[i] ?? string.Empty);
            tree = new PropertyTreeStringsList(id, values);
            return true;
        }
    }
}
