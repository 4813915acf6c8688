/*
 * Checks how property trees are ordered, searched, addressed by path and merged. Trees are built
 * by sorted insertion, then read back through lookups that ignore case, through paths that climb
 * the parent links, and through a composite asset that joins several tree assets and passes on
 * their change events.
 */
using Core.PropertyTree;
using Engine.Assets;

namespace Core.Tests.PropertyTree;

public sealed class PropertyTreeTests
{
    private static Core.PropertyTree.PropertyTree Node(string? id, params IPropertyTree[] children)
    {
        var node = new Core.PropertyTree.PropertyTree(id);
        foreach (var child in children) PropertyTreeUtility.TryInsertSorted(node, child);
        // Parent links are set after the children are in. When a node is later nested, the outer
        // call must link it again, because paths depend on those links.
        node.UpdateParent(null);
        return node;
    }

    private sealed class Fixed : PropertyTreeAsset
    {
        public List<IPropertyTree> Children = [];
        public override IReadOnlyList<IPropertyTree> Sub => Children;
    }

    [Fact]
    public void Lookups_ignore_case_and_anonymous_children_sort_last()
    {
        var anonymous = new Core.PropertyTree.PropertyTree(null);
        var tree = Node("Root", new PropertyTreeNumber("Speed", 2.5), anonymous, Node("Price"), Node("alpha"));

        Assert.Equal(["alpha", "Price", "Speed", null], tree.Select(c => c.Id));
        Assert.True(tree.Has("price", out var price));
        Assert.Equal("Price", price.Id);
        Assert.True(tree.Has(null, out var found));
        Assert.Same(anonymous, found);
        Assert.True(tree.Has<double>("SPEED", out var speed));
        Assert.Equal(2.5, speed.Value);
        Assert.Equal("Speed=2.5[0]", speed.ToString());
        // A miss returns the complement of the insertion point: "b" belongs between "alpha" (0)
        // and "Price" (1), so the result is ~1, which is -2.
        Assert.Equal(~1, PropertyTreeUtility.BinarySearch(tree, "b"));

        // A missing id yields an empty node carrying that id, and the tree still has four children
        // afterwards.
        var missing = tree.Get("Nope");
        Assert.Equal(("Nope", 0), (missing.Id, missing.Count));
        Assert.Equal(4, tree.Count);
    }

    [Fact]
    public void Path_stops_at_a_blank_ancestor_and_values_are_covariant()
    {
        var leaf = new PropertyTreeNumbersList("Levels", [1, 2]);
        var root = Node(" ", Node("Heaps", Node("Heap1", leaf)));
        Assert.Equal("Heaps/Heap1/Levels", leaf.GetPath());
        // The limit counts segments from the leaf upwards, so 2 keeps "Heap1/Levels" and drops
        // "Heaps".
        Assert.Equal("Heap1/Levels", leaf.GetPath("/", 2));
        Assert.Equal("Heap1_Levels", leaf.GetPath('_', 2));
        Assert.Equal("Heaps_Heap1_Levels", leaf.GetPath('_'));
        Assert.True(leaf.Is<IReadOnlyList<double>>(out var values));
        Assert.Equal([1d, 2d], values);
        Assert.False(leaf.Is<string>(out _));
        Assert.Same(root, leaf.Parent!.Parent!.Parent);
    }

    [Fact]
    public void Composite_merges_anonymous_parts_sorted_and_keeps_named_parts_in_order()
    {
        var anonymous = new Fixed { Children = [Node("B"), Node("A")] };
        var named = new Fixed { id = "C" };
        var composite = DataAsset.Create<PropertyTreeComposite>(c => c.sub = [named, anonymous]);
        Assert.Equal(["A", "B", "C"], composite.Select(c => c.Id));
        Assert.Same(composite, composite[0].Parent);

        var zed = new Fixed { id = "Z" };
        var allNamed = DataAsset.Create<PropertyTreeComposite>(c => c.sub = [zed, named]);
        // Named parts stay as authored, Z before C, because only children of anonymous parts are
        // sorted in.
        Assert.Equal(["Z", "C"], allNamed.Select(c => c.Id));

        var changes = 0;
        composite.Changed += () => changes++;
        anonymous.Children.Add(Node("D"));
        // The added child becomes visible through this notification, which the composite forwards
        // exactly once.
        anonymous.NotifyChanged();
        Assert.Equal(["A", "B", "C", "D"], composite.Select(c => c.Id));
        Assert.Equal(1, changes);
    }
}
