using System.Collections;
using System.Globalization;
using Engine.Scenes;

namespace Core.PropertyTree;

/// <summary>A plain configuration node with an id and an ordered list of children (created on the first insertion).</summary>
[Serializable]
public class PropertyTree : IPropertyTree
{
    [Authored] public string? id;
    [Authored] public List<IPropertyTree>? sub;

    public PropertyTree() { }

    public PropertyTree(string? id, IPropertyTree? parent = null)
    {
        this.id = id;
        Parent = parent;
    }

    public string? Id => id;

    public IPropertyTree? Parent { get; private set; }

    public int Count => sub?.Count ?? 0;

    public IPropertyTree this[int index] => sub is null ? throw new ArgumentOutOfRangeException(nameof(index)) : sub[index];

    /// <summary>Inserts a child at a position the caller chose to keep the order.</summary>
    public void Insert(int index, IPropertyTree child)
    {
        sub ??= [];
        sub.Insert(index, child);
    }

    public void UpdateParent(IPropertyTree? parent)
    {
        Parent = parent;
        if (sub is null) return;
        for (var i = 0; i < sub.Count; i++) sub[i].UpdateParent(this);
    }

    public int CompareTo(IPropertyTree? other) => PropertyTreeUtility.Compare(this, other);

    public IEnumerator<IPropertyTree> GetEnumerator() => sub is null ? Enumerable.Empty<IPropertyTree>().GetEnumerator() : sub.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}[{1}]", id, Count);
}
