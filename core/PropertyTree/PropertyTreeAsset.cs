/*
 * Adapts a data asset to the tree-node interface, reading children through the abstract Sub, so a
 * subclass decides where they live. Enabling the asset links its children to it, and UpdateParent
 * carries those links down the tree.
 */
using System.Collections;
using System.Globalization;
using Engine.Assets;
using Engine.Scenes;

namespace Core.PropertyTree;

/// <summary>A configuration tree kept in a data asset; <see cref="Changed"/> announces new children.</summary>
public abstract class PropertyTreeAsset : DataAsset, IPropertyTree
{
    [Authored] public string? id;

    public string? Id => id;

    public IPropertyTree? Parent { get; private set; }

    /// <summary>The children (may be absent).</summary>
    public abstract IReadOnlyList<IPropertyTree>? Sub { get; }

    /// <summary>Raised when the children changed.</summary>
    public event Action? Changed;

    public int Count => Sub?.Count ?? 0;

    /// <summary>
    /// An absent list throws like a bad index, matching the Count of 0.
    /// </summary>
    public IPropertyTree this[int index] => Sub is { } sub ? sub[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void NotifyChanged() => Changed?.Invoke();

    /// <summary>
    /// Passes the current Parent back in, so only the links below are renewed.
    /// </summary>
    protected override void OnEnable() => UpdateParent(Parent);

    public void UpdateParent(IPropertyTree? parent)
    {
        Parent = parent;
        var sub = Sub;
        if (sub is null) return;
        // Each child relinks its own children in turn.
        for (var i = 0; i < sub.Count; i++) sub[i].UpdateParent(this);
    }

    public int CompareTo(IPropertyTree? other) => PropertyTreeUtility.Compare(this, other);

    /// <summary>
    /// An absent list enumerates as empty, so callers such as AddRange need no null check.
    /// </summary>
    public IEnumerator<IPropertyTree> GetEnumerator() => (Sub ?? []).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}[{1}]", id, Count);
}
