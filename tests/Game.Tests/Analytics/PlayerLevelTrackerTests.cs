/*
 * Restores saved experience before the root is activated, then raises it to check that the tracker
 * reports a level gained during play but not the one computed at start.
 */
using Core.Persistence;
using Game.Analytics.Trackers;
using Game.Entities;
using Game.Tests.Entities;
using Game.World;
using static Game.Tests.Entities.EntityWorld;

namespace Game.Tests.Analytics;

/// <summary>The level tracker beside the root's player level (thresholds 10, 30, 60; 35 experience saved).</summary>
public sealed class PlayerLevelTrackerTests : IDisposable
{
    private readonly EntityWorld world = new();
    private readonly AnalyticsCalls analytics = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Every_new_level_is_reported_once_and_the_level_at_start_is_not()
    {
        world.Config = Node(" ", Node("Root", Node(PlayerLevel.IdLevel, Numbers(PlayerLevel.IdExperience, 10, 30, 60))));
        ((RootState)world.GetState(typeof(RootState), null)!).Stats = new(StringComparer.OrdinalIgnoreCase) { [PlayerLevel.IdExperience] = 35 };
        var root = AddEntity<RootEntity>("Root");
        var level = root.SceneObject.AddComponent<PlayerLevel>();
        root.SceneObject.AddComponent<AnalyticalPlayerLevel>();
        world.Activate(root.SceneObject, world.Container(configure: b => b.RegisterInstance(analytics.Manager)));
        world.Host.Step(3);
        // 35 is past the thresholds 10 and 30 but short of 60, which makes level 2.
        Assert.Equal(2, level.Level!.Value);
        Assert.Empty(analytics.Calls);

        // 40 is still short of 60, so experience grows without a new level.
        level.Experience!.Value = 40;
        Assert.Empty(analytics.Calls);
        // 100 passes the last threshold, and the level goes from 2 to 3. The event is sparse, so
        // every service gets it.
        level.Experience.Value = 100;
        Assert.Equal(
        [
            "firebase player_level_up(level = 3d)",
            "amplitude player_level_up(level = 3d)",
            "singular player_level_up(level = 3d)",
        ], analytics.Calls);
        Assert.Empty(world.Log.Errors);
    }
}
