namespace Core.PropertyTree;

/// <summary>A node holding a text.</summary>
[Serializable]
public class PropertyTreeString : PropertyTree<string>
{
    public PropertyTreeString() { }

    public PropertyTreeString(string? id, string value) : base(id, value) { }
}
