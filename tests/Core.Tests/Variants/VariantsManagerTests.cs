/*
 * Checks how VariantsManager settles on one variant per group while it is being constructed. It
 * walks the tree from the root, takes the choice stored in VariantsState or draws one from the
 * seed, and makes the varying trees show the chosen variant's children. The state outlives the
 * manager, so tests pass one state to several managers to stand for later runs. Its dirty flag
 * tells whether a constructor changed it.
 */
using Core.PropertyTree;
using Core.Variants;
using Engine.Assets;
using Engine.Logging;

namespace Core.Tests.Variants;

public sealed class VariantsManagerTests
{
    /// <summary>
    /// The child list can be set directly, so a test recognises the active variant by the id of its
    /// single child.
    /// </summary>
    private sealed class Leaves : PropertyTreeAsset
    {
        public List<IPropertyTree> Children = [];
        public override IReadOnlyList<IPropertyTree> Sub => Children;
    }

    private static Leaves Variant(string child) => DataAsset.Create<Leaves>(l => l.Children = [new PropertyTreeNumber(child, 1)]);

    private static VaryingPropertyTree Varying(string group, params string[] ids) => DataAsset.Create<VaryingPropertyTree>(v =>
    {
        // The variant count keeps ids apart within a group: trees with one and two variants become
        // ShopTree1 and ShopTree2.
        v.id = group + "Tree" + ids.Length;
        v.variantsGroup = group;
        v.variants = ids.Select(id => new VariantInfo(id, Variant(id + "Child"))).ToArray();
    });

    private static PropertyTreeComposite Root(params PropertyTreeAsset[] parts) => DataAsset.Create<PropertyTreeComposite>(c => c.sub = parts);

    [Fact]
    public void First_run_draws_and_stores_a_variant_and_later_runs_keep_it()
    {
        var tree = Varying("Economy", "A", "B", "C");
        var state = new VariantsState();
        var manager = new VariantsManager(state, Root(tree), seed: 12345);

        var chosen = manager.GetVariant("Economy");
        Assert.Contains(chosen, new[] { "A", "B", "C" });
        Assert.True(state.IsDirty(0));
        Assert.Equal(chosen + "Child", Assert.Single(tree).Id);

        // The flag is cleared so that a later write would show. A fresh tree and other seeds leave
        // the stored choice as the only reason to get the same variant again.
        state.UnsetDirty(0);
        var again = Varying("Economy", "A", "B", "C");
        foreach (var seed in new uint[] { 1, 2, 3, 99 }) new VariantsManager(state, Root(again), seed);
        Assert.Equal(chosen + "Child", Assert.Single(again).Id);
        Assert.False(state.IsDirty(0));
    }

    [Fact]
    public void Stored_choices_match_as_identifiers_and_vanished_groups_are_removed()
    {
        var state = new VariantsState();
        // The stored spelling differs from VariantB in case and underscore and must still select
        // it. The group Removed has no tree, so its entry is dropped, which dirties the state
        // again.
        state.SetVariant("Economy", "variant_b");
        state.SetVariant("Removed", "X");
        state.UnsetDirty(0);
        var tree = Varying("Economy", "VariantA", "VariantB");

        var manager = new VariantsManager(state, Root(tree), seed: 7);

        Assert.Equal("VariantBChild", Assert.Single(tree).Id);
        Assert.Equal(["Economy"], manager.VariantsGroups);
        Assert.Equal(VariantsManager.Unset, manager.GetVariant("Removed"));
        Assert.True(state.IsDirty(0));
    }

    [Fact]
    public void Trees_of_one_group_draw_over_the_union_and_a_tree_lacking_the_choice_falls_back()
    {
        using var log = new CapturingLogSink();
        var state = new VariantsState();
        // Z is a valid choice for the group because the second tree has it. The first tree lacks
        // it, so it logs one error and falls back to its own A.
        state.SetVariant("Shop", "Z");
        var first = Varying("Shop", "A");
        var second = Varying("Shop", "A", "Z");
        var nested = Root(second);
        // A composite without an id must still be searched for varying trees.
        nested.id = null;

        new VariantsManager(state, Root(first, nested), seed: 3);

        Assert.Equal(["Varying 'Shop' variant 'Z' is missing"], log.Errors);
        Assert.Equal("AChild", Assert.Single(first).Id);
        Assert.Equal("ZChild", Assert.Single(second).Id);
        Assert.Equal([first, second], VariantsManager.ExtractVaryings(Root(first, nested)));
    }

    [Fact]
    public void Draw_picks_the_index_from_the_high_bits_of_the_product()
    {
        // seed 1 advanced once by xorshift(13, 17, 5) gives 270369; 270369 * 3 >> 32 is 0
        var state = new VariantsState();
        new VariantsManager(state, Root(Varying("G", "A", "B", "C")), seed: 1);
        // The group was stored as G; looking it up as g also shows that case is ignored.
        Assert.True(state.TryGet("g", out var variant));
        Assert.Equal("A", variant);
    }

    [Fact]
    public void A_saved_choice_repeated_in_other_letter_case_keeps_the_first_with_a_warning()
    {
        using var log = new CapturingLogSink();
        var state = new VariantsState();
        // Reading JSON puts two keys into the state that differ only in case, plus a null choice.
        // The first spelling wins with A, and neither the duplicate nor the null may raise an
        // error, only warnings.
        Core.Tests.Persistence.TestStates.Serializer().Read("""{"choices":{"Economy":"A","economy":"B","Shop":null}}"""u8, state);
        var tree = Varying("Economy", "A", "B");

        var manager = new VariantsManager(state, Root(tree), seed: 5);

        Assert.Equal("A", manager.GetVariant("ECONOMY"));
        Assert.Equal("AChild", Assert.Single(tree).Id);
        Assert.Equal(["Economy"], manager.VariantsGroups);
        Assert.Equal(2, log.Warnings.Count);
        Assert.Contains("'economy'", log.Warnings[0]);
        Assert.Empty(log.Errors);
    }
}
