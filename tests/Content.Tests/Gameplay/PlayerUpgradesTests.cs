/*
 * Checks the player's upgradable stats against the real gameplay scene: their prices, their effect
 * on the character and their return in a later run. Each GameplayRun is one session of the game;
 * two runs on the same folder stand for quitting and starting again. Prices come from a StatGrade
 * and are paid through the scene's Exchange, while the level is raised by the test itself, since
 * paying and levelling are separate steps.
 */
using Core.Trade;
using Engine.Device;
using Engine.Injection;
using Engine.Logging;
using Game.Characters;
using Game.Upgrades;
using Game.World;

namespace Content.Tests.Gameplay;

/// <summary>The player's upgradable stats in the real gameplay scene, bought through the scene's exchange and kept across runs.</summary>
public sealed class PlayerUpgradesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "heapsweep-upgrades-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingLogSink log = new();

    public PlayerUpgradesTests()
    {
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = folder;
    }

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private static Exchange ExchangeOf(GameplayRun run) => run.Scope.Container!.Resolve<Exchange>();

    /// <summary>
    /// Fails the test with the stat's id when the player has no such grade, so callers can use the
    /// result without a check.
    /// </summary>
    private static StatGrade Grade(GameplayRun run, string statId)
    {
        Assert.True(run.Player.TryGetComponent<GradableEntityStatsBehaviour>(out var upgrades));
        Assert.True(upgrades.TryGetGrade(statId, out var grade), statId + " is not upgradable");
        return grade;
    }

    [Fact]
    public async Task The_player_buys_a_level_of_move_speed_with_coins_and_walks_faster()
    {
        using var run = new GameplayRun(folder, log);
        var exchange = ExchangeOf(run);
        Assert.Equal([typeof(FreeWealth), typeof(StatWealth), typeof(CompositeWealth)], exchange.Brokers.Keys);
        Assert.Equal("<sprite name=wealth-free>\u00A0Free", exchange.FormatFull(new FreeWealth()));

        var speed = Grade(run, Character.IdMoveSpeed);
        var character = run.Player;
        // Level 0 of 9 with a speed of 4 is the base that the numbers after the purchase build on.
        Assert.Equal((0, 9, 4d), (speed.Level, speed.LevelMax, character.MoveSpeed!.Value));
        Assert.True(speed.TryGetPriceNext(out var price));
        Assert.Equal("<sprite name=coins>\u00A030", exchange.FormatFull(price));

        // A new player has no coins, so the payment is refused and returns false; the price stays
        // usable for the second try.
        Assert.False(await exchange.PayAsync(price));
        await exchange.EarnAsync(new StatWealth("Coins", 50));
        Assert.True(await exchange.PayAsync(price));
        // PayAsync only takes the coins. Raising the level is what changes the stat, here from 4
        // to 4.5.
        speed.Level += 1;

        Assert.Equal(4.5, character.MoveSpeed.Value);
        // The navigation agent has its own speed, which must follow the stat or the player would
        // walk at the old pace.
        Assert.Equal(4.5f, character.Agent!.Speed);
        // 50 earned less the price of 30 leaves 20.
        Assert.Equal(20, run.Coins);
        Assert.True(speed.TryGetPriceNext(out var next));
        Assert.Equal("<sprite name=coins>\u00A080", exchange.FormatFull(next));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Vacuum_and_cargo_levels_set_their_stats_and_the_next_run_starts_with_them()
    {
        using (var run = new GameplayRun(folder, log))
        {
            Assert.True(run.Player.TryGetComponent<GradableEntityStatsBehaviour>(out var upgrades));
            // Sorted by id, so the test doesn't depend on the order in which the grades are
            // listed.
            Assert.Equal(["MoveSpeed", "Power", "Radius", "SpaceCapacity"], upgrades.Grades.Select(g => g.Id).Order());
            var (power, radius, capacity) = (Grade(run, Impactor.IdPower), Grade(run, Impactor.IdRadius), Grade(run, Cargo.IdSpaceCapacity));
            Assert.Equal((2d, 1.6d, 20d), (power.Target!.Value, radius.Target!.Value, capacity.Target!.Value));
            Assert.Equal(["Coins 25", "Coins 40", "Coins 20"], new[] { power, radius, capacity }.Select(g => g.TryGetPriceNext(out var p) ? p.ToString() : "none"));

            capacity.Level = 2;
            power.Level = 1;
            // Two levels take the capacity from 20 to 45, and the cargo's total follows without a
            // restart.
            Assert.Equal(45, run.Cargo.SpaceCapacityTotal);
            // Saving takes some frames, so the run must go on until the file holds the level;
            // disposing earlier could leave the next run nothing to load.
            run.StepUntil(() => GameplayRun.Saved(run.SavedScene(), "Children", "Player", "Stats", "SpaceCapacityLevel") == 2, "the levels saved");
        }
        using (var next = new GameplayRun(folder, log))
        {
            // Both the level and the stat's value are checked, as the value has to be worked out
            // again from the loaded level.
            Assert.Equal((2, 45d), (Grade(next, Cargo.IdSpaceCapacity).Level, Grade(next, Cargo.IdSpaceCapacity).Target!.Value));
            Assert.Equal(3d, Grade(next, Impactor.IdPower).Target!.Value);
            Assert.Equal(45, next.Cargo.SpaceCapacityTotal);
        }
        Assert.Empty(log.Errors);
    }
}
