using System.Numerics;
using Engine.Device;
using Engine.Logging;
using Game.Autoplay;
using Game.World;

namespace Content.Tests.Gameplay;

/// <summary>The automatic player on the real gameplay scene takes what customers left on a heap's tray.</summary>
public sealed class AutoplayPayoutsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "heapsweep-payouts-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingLogSink log = new();

    public AutoplayPayoutsTests()
    {
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = folder;
    }

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Coins_on_a_heaps_tray_are_collected_before_a_loose_coin_nearer_by()
    {
        using var run = new GameplayRun(folder, log);
        var heap = run.Heap(2);
        var tray = heap.GetComponent<ResourcesSpawner>()!;
        // five coins on the tray of the second heap, the way customers leave them, and one loose coin at the player's feet
        Assert.Equal(5, tray.SpawnResource("Coins", 5d));
        Assert.True(tray.TryGetInstances("Coins", out var paid));
        var onTray = paid.ToList();
        var loose = run.Converter.ResourcesSpawner!.Spawn("Coins", run.Position + new Vector3(-2.5f, 0.5f, -1.5f));
        var coins = run.Coins;
        // the core loop's goals only: the quest boards would call the player away first
        var player = AutoPlayer.Attach(run.Host.Runtime, AutoPlayer.DefaultGoals().Where(g => g is not QuestsGoal and not FollowGuidanceGoal));
        run.Host.StepSeconds(0.5f);

        Assert.IsType<CollectPayoutsGoal>(player.Current);
        Assert.Contains(log.Messages, m => m == "Autoplay: collecting 5 coins customers left at the tray of Heap 2");
        run.StepUntil(() => onTray.All(c => c.IsDestroyed), "the tray's coins", gameSeconds: 20f);
        Assert.False(loose.IsDestroyed);
        run.StepUntil(() => loose.IsDestroyed, "the loose coin afterwards", gameSeconds: 20f);
        Assert.True(run.Coins >= coins + 5d - 1e-6, $"{run.Coins} coins, {coins} before");
        Assert.Empty(log.Errors);
    }
}
