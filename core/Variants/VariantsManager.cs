using Core.PropertyTree;
using Engine.Injection;

namespace Core.Variants;

/// <summary>
/// Chooses one variant per variants group at construction: a stored choice is kept, a new group gets a random draw
/// that is stored, and choices of groups that no longer exist are removed.
/// </summary>
public sealed class VariantsManager : IInitializable
{
    public const string Unset = "Unset";

    private readonly VariantsState state;

    /// <summary>Draws a new player's variants from the game's chance, so that a seeded run draws the same ones.</summary>
    public VariantsManager(VariantsState state, IPropertyTree root) : this(state, root, (uint)Engine.Mathematics.GameRandom.Shared.Next()) { }

    /// <summary>Chooses with a generator seeded by <paramref name="seed"/> (tests pass a fixed seed).</summary>
    internal VariantsManager(VariantsState state, IPropertyTree root, uint seed)
    {
        this.state = state;
        var unseen = new List<string>(state.Groups);
        var random = seed;
        Advance(ref random);

        var groups = new List<(string Group, List<VaryingPropertyTree> Trees)>();
        foreach (var tree in ExtractVaryings(root))
        {
            var index = groups.FindIndex(g => string.Equals(g.Group, tree.VariantsGroup, StringComparison.Ordinal));
            if (index < 0) groups.Add((tree.VariantsGroup, [tree]));
            else groups[index].Trees.Add(tree);
        }

        foreach (var (group, trees) in groups)
        {
            if (!state.TryGet(group, out var choice))
            {
                var ids = new List<string>();
                foreach (var tree in trees)
                    foreach (var id in tree.VariantIds)
                        if (!ids.Contains(id, StringComparer.Ordinal)) ids.Add(id);
                if (ids.Count > 0)
                {
                    choice = ids[(int)(((ulong)random * (ulong)ids.Count) >> 32)];
                    state.SetVariant(group, choice);
                    Advance(ref random);
                }
            }
            if (choice != null)
                foreach (var tree in trees) tree.SetVariant(choice);
            unseen.Remove(group);
        }

        foreach (var group in unseen) state.UnsetVariant(group);
    }

    /// <summary>Nothing to do: the choices are made at construction.</summary>
    public void Initialize() { }

    public IReadOnlyCollection<string> VariantsGroups => state.Groups;

    /// <summary>The stored choice of a group, or "Unset".</summary>
    public string GetVariant(string group) => state.TryGet(group, out var variant) ? variant : Unset;

    /// <summary>The varying trees below <paramref name="root"/>, in the order of a last-in-first-out walk of its assets.</summary>
    public static List<VaryingPropertyTree> ExtractVaryings(IPropertyTree root)
    {
        var result = new List<VaryingPropertyTree>();
        var stack = new Stack<PropertyTreeAsset>();
        if (root is PropertyTreeAsset asset) stack.Push(asset);
        while (stack.Count > 0)
        {
            var current = stack.Pop();
            IEnumerable<IPropertyTree> children = current is PropertyTreeComposite composite ? composite.RawSub : current.Sub ?? [];
            foreach (var child in children)
            {
                if (child is VaryingPropertyTree varying) result.Add(varying);
                else if (child is PropertyTreeAsset nested) stack.Push(nested);
            }
        }
        return result;
    }

    private static void Advance(ref uint x)
    {
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
    }
}
