/*
 * Checks how the level display turns the player's experience into a level number, an
 * "experience/next threshold" label and a bar. The tests build a HudWorld, whose levels begin at
 * 10, 30 and 60 experience, write the stats directly and read the labels back. Three of them cover
 * lifetime: a level that starts after the display, a display destroyed while the stats live on,
 * and a level that never starts.
 */
using Engine.Logging;

namespace Game.Tests.Hud;

public sealed class PlayerLevelIndicatorTests
{
    /// <summary>
    /// The share is measured from zero, not from the start of the current level: 45 gives 45/60 =
    /// 0.75, although level 2 began at 30.
    /// </summary>
    [Theory]
    [InlineData(0d, "0", "0/10", 0f)]
    [InlineData(5d, "0", "5/10", 0.5f)]
    [InlineData(10d, "1", "10/30", 1f / 3f)]
    [InlineData(45d, "2", "45/60", 0.75f)]
    // the last level has no next one: the experience alone, the bar full
    [InlineData(60d, "3", "60", 1f)]
    [InlineData(1500d, "3", "1.5K", 1f)]
    public void The_bar_shows_the_level_and_the_experience_over_the_next_levels(double experience, string level, string label, float share)
    {
        using var hud = new HudWorld().Build();
        hud.Experience.Value = experience;
        Assert.Equal(level, hud.LevelLabel.Text);
        Assert.Equal(label, hud.ExperienceLabel.Text);
        Assert.Equal(share, hud.ExperienceBar.Value, 5);
    }

    [Fact]
    public void The_bar_follows_the_experience_up_and_down_across_levels()
    {
        using var hud = new HudWorld().Build();
        Assert.Equal("0", hud.LevelLabel.Text);
        Assert.Equal("0/10", hud.ExperienceLabel.Text);
        Assert.Equal(0f, hud.ExperienceBar.Value);

        hud.Experience.Value = 12d;
        Assert.Equal("1", hud.LevelLabel.Text);
        Assert.Equal("12/30", hud.ExperienceLabel.Text);
        // From 12 to 99 passes both 30 and 60 in one change, so the level must jump from 1 to 3.
        hud.Experience.Value = 99d;
        Assert.Equal("3", hud.LevelLabel.Text);
        Assert.Equal("99", hud.ExperienceLabel.Text);
        // a reset (a cheat, a new game) goes back to the first level
        hud.Experience.Value = 3d;
        Assert.Equal("0", hud.LevelLabel.Text);
        Assert.Equal("3/10", hud.ExperienceLabel.Text);
        Assert.Equal(0.3f, hud.ExperienceBar.Value, 5);

        // a level set without experience (no table recomputes it) still shows the next level's experience
        hud.Level.Level!.Value = 2d;
        // The experience is still 3, so only the second number moves, to the threshold of level 3.
        Assert.Equal("2", hud.LevelLabel.Text);
        Assert.Equal("3/60", hud.ExperienceLabel.Text);
        Assert.Empty(hud.Vacuum.Log.Errors);
    }

    [Fact]
    public void A_player_level_that_starts_after_the_display_is_shown_once_it_has_its_stats()
    {
        // The display is injected with a PlayerLevel whose object is still inactive, so it has to
        // wait for the stats.
        using var hud = new HudWorld().Build(levelStartsLater: true);
        Assert.Same(hud.Level, hud.LevelIndicator.PlayerLevel);
        Assert.Equal(string.Empty, hud.LevelLabel.Text);
        Assert.Equal(string.Empty, hud.ExperienceLabel.Text);

        hud.StartLevel();
        hud.Steps();
        Assert.Equal("0", hud.LevelLabel.Text);
        Assert.Equal("0/10", hud.ExperienceLabel.Text);
        hud.Experience.Value = 20d;
        Assert.Equal("1", hud.LevelLabel.Text);
        Assert.Equal("20/30", hud.ExperienceLabel.Text);
        Assert.Equal(20f / 30f, hud.ExperienceBar.Value, 5);
    }

    [Fact]
    public void A_destroyed_display_stops_listening()
    {
        using var hud = new HudWorld().Build();
        hud.Experience.Value = 5d;
        // The test keeps its references to the labels, so their last texts can still be read after
        // the destruction.
        Engine.EngineObject.DestroyImmediate(hud.Hud);

        hud.Experience.Value = 40d;
        hud.Steps();
        Assert.Equal("0", hud.LevelLabel.Text);
        Assert.Equal("5/10", hud.ExperienceLabel.Text);
        Assert.Equal(0.5f, hud.ExperienceBar.Value, 5);
        // 40 is past 30, so the level did change; only the display missed it.
        Assert.Equal(2d, hud.Level.Level!.Value);
        Assert.Empty(hud.Vacuum.Log.Errors);
    }

    [Fact]
    public void A_player_level_away_from_the_root_entity_leaves_the_bar_as_authored()
    {
        using var log = new CapturingLogSink();
        // it logs its own faults and never starts; the display waits without a word
        using var hud = new HudWorld().Build(levelWithoutRoot: true);
        hud.Steps(3);
        // Comparing the whole list also proves that the display added no message of its own.
        Assert.Equal(["#0@PlayerLevel: Required config is missing", "PlayerLevel: 'RootEntity' is missing"], log.Entries.Select(e => e.Message));
        Assert.Equal(string.Empty, hud.LevelLabel.Text);
        Assert.Equal(string.Empty, hud.ExperienceLabel.Text);
        Assert.Equal(0f, hud.ExperienceBar.Value);
    }
}
