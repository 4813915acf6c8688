/*
 * Checks how experience turns into a level, which threshold comes next, and what is written to the
 * saved state. Start prepares the config and any saved experience first, then adds the component
 * to a root entity and activates it, so the component finds both when it wakes. The tests change
 * the Experience stat and read the level that follows from it.
 */
using Core.Persistence;
using Game.Entities;
using Game.Tests.Entities;
using Game.World;
using static Game.Tests.Entities.EntityWorld;

namespace Game.Tests.World;

/// <summary>The root entity with a <see cref="PlayerLevel"/> reading Root/PlayerLevel/Experience (10, 30, 60 unless told otherwise).</summary>
public sealed class PlayerLevelTests : IDisposable
{
    private readonly EntityWorld world = new();

    public void Dispose() => world.Dispose();

    private PlayerLevel Start(bool table = true, double savedExperience = 0d)
    {
        world.Config = table ? Node(" ", Node("Root", Node(PlayerLevel.IdLevel, Numbers(PlayerLevel.IdExperience, 10, 30, 60)))) : Node(" ");
        if (savedExperience != 0d)
        {
            // The saved value must be in the root state before activation, because that is when
            // the level component picks it up.
            var state = (RootState)world.GetState(typeof(RootState), null)!;
            state.Stats = new(StringComparer.OrdinalIgnoreCase) { [PlayerLevel.IdExperience] = savedExperience };
        }
        var root = AddEntity<RootEntity>("Root");
        var level = root.SceneObject.AddComponent<PlayerLevel>();
        world.Activate(root.SceneObject, world.Container());
        return level;
    }

    /// <summary>
    /// A threshold counts as soon as it is equalled: 29.5 has reached only 10, so level 1 with 30
    /// next, while exactly 30 gives level 2. Past the last threshold the next one is 1e300.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10)]
    [InlineData(9, 0, 10)]
    [InlineData(10, 1, 30)]
    [InlineData(29.5, 1, 30)]
    [InlineData(30, 2, 60)]
    [InlineData(60, 3, 1e300)]
    [InlineData(1000, 3, 1e300)]
    public void The_level_counts_the_thresholds_the_experience_has_reached(double experience, int level, double next)
    {
        var player = Start();
        Assert.Equal(level, player.GetLevel(experience));
        player.Experience!.Value = experience;
        Assert.Equal(level, player.Level!.Value);
        Assert.Equal(next, player.NextLevelExperience);
    }

    /// <summary>
    /// The saved 35 passes 10 and 30 for level 2, and 30 more makes 65, past 60. The level is
    /// derived again on loading, so it must not appear among the saved stats.
    /// </summary>
    [Fact]
    public void The_level_follows_the_experience_and_only_the_experience_is_saved()
    {
        var player = Start(savedExperience: 35);
        Assert.Equal(2, player.Level!.Value);

        player.Experience!.Value += 30;
        Assert.Equal(3, player.Level.Value);
        var saved = ((RootState)world.GetState(typeof(RootState), null)!).Stats!;
        Assert.Equal(65, saved[PlayerLevel.IdExperience]);
        Assert.False(saved.ContainsKey(PlayerLevel.IdLevel));
    }

    /// <summary>
    /// A missing table must not cost the player experience: the stat still accepts 500, only the
    /// level remains at its initial value.
    /// </summary>
    [Fact]
    public void Without_a_table_the_error_is_logged_experience_still_adds_up_and_the_level_stays()
    {
        var player = Start(table: false);
        Assert.Contains("Root#0@PlayerLevel: Required config is missing", world.Log.Errors);
        Assert.Contains("Root#0@PlayerLevel: Experience level not found in config", world.Log.Errors);

        player.Experience!.Value = 500;
        Assert.Equal(500, player.Experience.Value);
        Assert.Equal(PlayerLevel.InitialLevel, player.Level!.Value);
        Assert.Equal(PlayerLevel.NoNextLevel, player.NextLevelExperience);
    }
}
