namespace Core.PropertyTree;

/// <summary>A node that carries a value of type <typeparamref name="T"/>.</summary>
[Serializable]
public abstract class PropertyTreeBase<T> : PropertyTree, IPropertyTree<T>
{
    protected PropertyTreeBase() { }

    protected PropertyTreeBase(string? id) : base(id) { }

    public abstract T Value { get; }
}
