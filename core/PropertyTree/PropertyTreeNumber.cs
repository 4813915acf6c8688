using Engine.Scenes;

namespace Core.PropertyTree;

/// <summary>A node holding a 64-bit number.</summary>
[Serializable]
public class PropertyTreeNumber : PropertyTree<double>
{
    public PropertyTreeNumber() { }

    public PropertyTreeNumber(string? id, double value) : base(id, value) { }

    /// <summary>The first cell as a number; later cells are ignored.</summary>
    [Serializable]
    public sealed class Parser : IPropertyParser
    {
        public bool TryParse(string id, IReadOnlyList<string?> cells, out IPropertyTree? tree)
        {
            tree = null;
            if (cells.Count == 0 || !PropertyCells.TryParseNumber(cells, 0, out var value)) return false;
            tree = new PropertyTreeNumber(id, value);
            return true;
        }
    }
}
