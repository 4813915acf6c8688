namespace Core.PropertyTree;

/// <summary>A node that carries a value; the value type is covariant (a list of numbers also answers as a read-only list).</summary>
public interface IPropertyTree<out T> : IPropertyTree
{
    T Value { get; }
}
