namespace Core.PropertyTree;

/// <summary>
/// A configuration node: an id, a parent, and children sorted by id (see <see cref="PropertyTreeUtility.Compare"/>)
/// so that lookups can bisect.
/// </summary>
public interface IPropertyTree : IReadOnlyList<IPropertyTree>, IComparable<IPropertyTree>
{
    /// <summary>The node's id; may be absent or blank.</summary>
    string? Id { get; }

    IPropertyTree? Parent { get; }

    /// <summary>Sets the parent and re-links the children to this node.</summary>
    void UpdateParent(IPropertyTree? parent);
}
