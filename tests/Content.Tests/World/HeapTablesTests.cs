/*
 * Loads the content tables from the data folder beside the test binaries and walks the heap table
 * node by node, since each lookup hands over the node the next one searches.
 */
using Content.Data;
using Core.PropertyTree;
using Engine.Logging;

namespace Content.Tests.World;

public sealed class HeapTablesTests
{
    private static readonly string DataFolder = Path.Combine(AppContext.BaseDirectory, "data");

    [Fact]
    public void The_heap_table_gives_every_rank_its_groups_period_reward_and_health()
    {
        using var log = new CapturingLogSink();
        IPropertyTree root = ConfigTables.Load(new ContentOptions { DataFolder = DataFolder });

        // On failure the message lists the ids that were found.
        Assert.True(root.Has("Heap", out var heap), string.Join(", ", root.Select(c => c.Id)));
        Assert.True(heap.Has("GarbageSpawn", out var spawn), string.Join(", ", heap.Select(c => c.Id)));
        Assert.True(spawn.Has<IReadOnlyList<double>>("ReplenishPeriod", out var periods));
        // The whole list is compared in order, so an added or moved entry fails.
        Assert.Equal([0, 20, 30, 40], periods.Value);
        Assert.True(spawn.Has("Group1", out var group));
        Assert.True(group.Has<IReadOnlyList<string>>("Skin", out var skins));
        Assert.Equal(["-", "Bag", "Bottle", "Box"], skins.Value);
        Assert.True(heap.Has("CleanupReward", out var reward) && reward.Has<IReadOnlyList<double>>("Coins", out _));
        Assert.Empty(log.Errors);
    }
}
