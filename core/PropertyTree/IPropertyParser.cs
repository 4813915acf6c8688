namespace Core.PropertyTree;

/// <summary>Turns the value cells of one table record into a node, or fails.</summary>
public interface IPropertyParser
{
    bool TryParse(string id, IReadOnlyList<string?> cells, out IPropertyTree? tree);
}
