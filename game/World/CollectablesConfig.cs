using System.Diagnostics.CodeAnalysis;
using Core.Ids;
using Core.PropertyTree;

namespace Game.World;

/// <summary>
/// The collectables table: for every collectable id (the columns of the string list "Collectables") the stat amounts
/// it gives (the number lists under its child "Content", one row per stat). Ids of both kinds compare by the
/// identifier rules; amounts of 2^-12 or less are left out.
/// </summary>
public sealed class CollectablesConfig
{
    public const string IdCollectables = "Collectables";
    public const string IdContent = "Content";

    /// <summary>Amounts at or below this count as none.</summary>
    public const double Epsilon = 0.000244140625;

    private readonly Dictionary<string, Dictionary<string, double>> contents = new(IdUtility.Comparer);

    public CollectablesConfig(IPropertyTree rootConfig)
    {
        ArgumentNullException.ThrowIfNull(rootConfig);
        if (!rootConfig.Has<IReadOnlyList<string>>(IdCollectables, out var idsNode) || !idsNode.Has(IdContent, out var content)) return;
        var ids = idsNode.Value;
        if (ids is null) return;
        var rows = new List<(string Id, IReadOnlyList<double> Amounts)>(content.Count);
        for (var r = 0; r < content.Count; r++)
        {
            var row = content[r];
            if (row.Id is not null && row.Is<IReadOnlyList<double>>(out var amounts) && amounts is not null) rows.Add((row.Id, amounts));
        }
        for (var i = 0; i < ids.Count; i++)
        {
            var amountsById = new Dictionary<string, double>(IdUtility.Comparer);
            foreach (var (statId, amounts) in rows)
            {
                if (i < amounts.Count && amounts[i] > Epsilon) amountsById[statId] = amounts[i];
            }
            // a repeated id replaces the earlier column
            contents[ids[i] ?? string.Empty] = amountsById;
        }
    }

    /// <summary>Collectable id → (stat id → amount).</summary>
    public IReadOnlyDictionary<string, Dictionary<string, double>> Contents => contents;

    /// <summary>The stat amounts of the collectable <paramref name="id"/>.</summary>
    public bool TryGet(string? id, [NotNullWhen(true)] out IReadOnlyDictionary<string, double>? content)
    {
        if (id is not null && contents.TryGetValue(id, out var found))
        {
            content = found;
            return true;
        }
        content = null;
        return false;
    }
}
