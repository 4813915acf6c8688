using System.Text;

namespace Core.PropertyTree;

/// <summary>Lookups and ordering of configuration trees.</summary>
public static class PropertyTreeUtility
{
    /// <summary>Same text or both absent: equal; an absent id sorts last; otherwise ordinal ignoring case.</summary>
    public static int ComparePropertyTreeId(string? left, string? right)
    {
        if (ReferenceEquals(left, right)) return 0;
        if (left is null) return 1;
        if (right is null) return -1;
        return string.Compare(left, right, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The order of children: the same object is equal, an absent tree sorts last, otherwise by id.</summary>
    public static int Compare(IPropertyTree? left, IPropertyTree? right)
    {
        if (ReferenceEquals(left, right)) return 0;
        if (left is null) return 1;
        if (right is null) return -1;
        return ComparePropertyTreeId(left.Id, right.Id);
    }

    /// <summary>Position of the child with <paramref name="id"/>, or the complement of where it would be inserted.</summary>
    public static int BinarySearch(IPropertyTree tree, string? id)
    {
        var lower = 0;
        var upper = tree.Count - 1;
        while (lower <= upper)
        {
            var middle = lower + (upper - lower) / 2;
            var probe = tree[middle].Id;
            int order;
            if (ReferenceEquals(probe, id)) return middle;
            if (probe is null) order = 1;
            else if (id is null) order = -1;
            else order = string.Compare(probe, id, StringComparison.OrdinalIgnoreCase);
            if (order == 0) return middle;
            if (order > 0) upper = middle - 1;
            else lower = middle + 1;
        }
        return ~lower;
    }

    public static bool Has(this IPropertyTree tree, string? id, out IPropertyTree child)
    {
        var index = BinarySearch(tree, id);
        if (index >= 0)
        {
            child = tree[index];
            return true;
        }
        child = null!;
        return false;
    }

    public static bool Has(this IPropertyTree tree, string? id0, string? id1, out IPropertyTree child)
    {
        child = null!;
        return tree.Has(id0, out var first) && first.Has(id1, out child);
    }

    /// <summary>True when the tree itself carries a value of type <typeparamref name="T"/>.</summary>
    public static bool Has<T>(this IPropertyTree tree, out IPropertyTree<T> typed)
    {
        if (tree is IPropertyTree<T> match)
        {
            typed = match;
            return true;
        }
        typed = null!;
        return false;
    }

    public static bool Has<T>(this IPropertyTree tree, string? id, out IPropertyTree<T> typed)
    {
        typed = null!;
        return tree.Has(id, out var child) && child.Has(out typed);
    }

    public static bool Is<T>(this IPropertyTree tree, out T value)
    {
        if (tree is IPropertyTree<T> match)
        {
            value = match.Value;
            return true;
        }
        value = default!;
        return false;
    }

    /// <summary>The child with that id, or a new empty node with that id (not inserted).</summary>
    public static IPropertyTree Get(this IPropertyTree tree, string? id) =>
        tree.Has(id, out var child) ? child : new PropertyTree(id);

    /// <summary>True when the id is not blank.</summary>
    public static bool HasId(IPropertyTree tree) => !string.IsNullOrWhiteSpace(tree.Id);

    /// <summary>The ids from the outermost ancestor down to this node, at most <paramref name="depth"/> nodes, stopping at a blank id.</summary>
    public static string GetPath(this IPropertyTree tree, string separator = "/", int depth = int.MaxValue)
    {
        var ids = new List<string>();
        for (var node = tree; node != null && ids.Count < depth; node = node.Parent)
        {
            if (!HasId(node)) break;
            ids.Add(node.Id!);
        }
        ids.Reverse();
        return string.Join(separator, ids);
    }

    /// <summary>As <see cref="GetPath(IPropertyTree, string, int)"/> with a one-character separator (for example "Heap_Level").</summary>
    public static string GetPath(this IPropertyTree tree, char separator, int depth = int.MaxValue)
    {
        var ids = new List<string>();
        for (var node = tree; node != null && ids.Count < depth; node = node.Parent)
        {
            if (!HasId(node)) break;
            ids.Add(node.Id!);
        }
        ids.Reverse();
        return string.Join(separator, ids);
    }

    /// <summary>Inserts <paramref name="child"/> at its sorted position; false when a child with its id exists.</summary>
    public static bool TryInsertSorted(PropertyTree tree, IPropertyTree child)
    {
        var index = BinarySearch(tree, child.Id);
        if (index >= 0) return false;
        tree.Insert(~index, child);
        return true;
    }

    /// <summary>A readable dump of a tree for logs and tests.</summary>
    public static string Dump(IPropertyTree tree)
    {
        var text = new StringBuilder();
        Dump(tree, 0, text);
        return text.ToString();
    }

    private static void Dump(IPropertyTree tree, int depth, StringBuilder text)
    {
        text.Append(' ', depth * 2).Append(tree).Append('\n');
        foreach (var child in tree) Dump(child, depth + 1, text);
    }
}
