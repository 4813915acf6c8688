/*
 * Loads the configuration tables through ConfigTables and checks the values that collecting
 * depends on: what each kind of garbage takes and pays, and the player's starting vacuum and cargo
 * stats. One test also gives a shared table a remote address, to see that the table is still known
 * by its own name. Each test loads its own tree, so none sees another's changes.
 */
using Content.Data;
using Core.PropertyTree;
using Engine.Logging;
using Game.World;

namespace Content.Tests.Data;

/// <summary>The shipped world tables: the collectables and the player's vacuum and cargo.</summary>
public sealed class WorldTablesTests
{
    private static PropertyTreeComposite Load() => ConfigTables.Load(new ContentOptions());

    [Fact]
    public void EveryGarbageKindTakesSpaceAndPaysAndTheResourcesTakeNone()
    {
        // The sink has to exist before the tables are read, so that errors logged while loading
        // reach the check at the end.
        using var log = new CapturingLogSink();
        var collectables = new CollectablesConfig(Load());
        foreach (var kind in new[] { "Bag", "Bottle", "Box", "Can", "Paper" })
        {
            Assert.True(collectables.TryGet(kind, out var content), kind);
            Assert.True(content.GetValueOrDefault("Space") > 0d, kind);
            Assert.True(content.GetValueOrDefault("Coins") > 0d, kind);
            Assert.True(content.GetValueOrDefault("Experience") > 0d, kind);
        }
        foreach (var resource in new[] { "Coins", "Experience" })
        {
            Assert.True(collectables.TryGet(resource, out var content), resource);
            // The key itself must be absent; a Space of zero would fail here.
            Assert.False(content.ContainsKey("Space"), resource);
        }
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ASharedTableLendsItsRowsToTheTopAndKeepsItsNameForRemoteAddresses()
    {
        using var log = new CapturingLogSink();
        // Names under .invalid never resolve, so no remote rows can come in. What matters is that
        // the name is accepted and not reported as unknown.
        var root = ConfigTables.Load(new ContentOptions { ConfigUrls = new Dictionary<string, string> { ["_collectables"] = "https://example.invalid/c.tsv" } });
        Assert.DoesNotContain("No configuration table is named _collectables; its remote address is ignored.", log.Errors);
        Assert.True(root.Has<IReadOnlyList<string>>("Collectables", out _));
        var shared = Assert.Single(root.sub, t => t.Name == "_collectables");
        Assert.False(PropertyTreeUtility.HasId(shared));
    }

    [Theory]
    [InlineData("Impact", "Power")]
    [InlineData("Impact", "Radius")]
    [InlineData("Cargo", "SpaceCapacity")]
    [InlineData("PredefinedStats", "SpaceCapacity")]
    public void ThePlayerHasItsVacuumAndCargoLevels(string behaviour, string stat)
    {
        var root = Load();
        Assert.True(root.Has("Player", out var player));
        Assert.True(player.Has(behaviour, out var node), behaviour);
        // A stat may be a list with one value per level or a single number. A list counts by its
        // first level, so 20, 30, 40 is judged by 20; a stat that is neither becomes 0 and fails
        // the check below.
        var found = node.Has<IReadOnlyList<double>>(stat, out var list) ? list.Value![0] : node.Has<double>(stat, out var number) ? number.Value : 0d;
        Assert.True(found > 0d, $"{behaviour}/{stat}");
    }
}
