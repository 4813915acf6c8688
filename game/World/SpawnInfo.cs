using Core.Ids;
using Engine.Assets;
using Engine.Logging;

namespace Game.World;

/// <summary>
/// The templates of everything spawners make, by spawnable id (garbage skins, resource pieces), with a default for
/// ids it does not know.
/// </summary>
public sealed class SpawnInfo : DataAsset
{
    private const string DuplicateFormat = "Duplicate spawn group id: {0}";

    public SpawnableInfo? defaultSpawnable;
    public SpawnableInfo[] spawnables = [];

    private readonly Dictionary<string, SpawnableInfo> namedGroups = new(IdUtility.Comparer);

    public IReadOnlyDictionary<string, SpawnableInfo> NamedGroups => namedGroups;

    protected override void OnEnable()
    {
        namedGroups.Clear();
        foreach (var spawnable in spawnables)
        {
            if (spawnable is null) continue;
            var id = spawnable.id ?? string.Empty;
            if (!namedGroups.TryAdd(id, spawnable)) Log.WarningFormat(DuplicateFormat, id);
        }
    }

    /// <summary>The spawnable named <paramref name="id"/> and true; otherwise (an absent id too) the default and false.</summary>
    public bool TryGetOrDefault(string? id, out SpawnableInfo? spawnable)
    {
        if (id != null && namedGroups.TryGetValue(id, out var named))
        {
            spawnable = named;
            return true;
        }
        spawnable = defaultSpawnable;
        return false;
    }
}
