using System.Diagnostics;
using Content.Scenes;
using Core.Trade;
using Engine.Device;
using Engine.Injection;
using Engine.Logging;
using Engine.Loop;
using Game.Characters;
using Game.Entities;
using Game.Scenes;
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

    private string SceneSave => Path.Combine(folder, "Scene-" + GameplayScene.SceneEntityId + ".save");

    /// <summary>The game in a test host, up to the frame after the player's grades were made.</summary>
    private sealed class Run : IDisposable
    {
        public readonly TestHost Host = new();
        public readonly GradableEntityStatsBehaviour Upgrades;
        public readonly Exchange Exchange;

        public Run()
        {
            GameContent.Start(Host.Runtime);
            GradableEntityStatsBehaviour? upgrades = null;
            StepUntil(() =>
            {
                if (LifetimeScope.Find<SceneScope>()?.sceneEntity is { } scene && scene.TryGetEntity(GameplayScene.PlayerId, out var player))
                    player.TryGetBehaviour(out upgrades);
                return upgrades is { Grades.Count: > 0 };
            }, "the player's grades");
            Host.Step();
            Upgrades = upgrades!;
            Exchange = LifetimeScope.Find<SceneScope>()!.Container!.Resolve<Exchange>();
        }

        public Entity Player => Upgrades.Entity!;

        public StatGrade Grade(string statId)
        {
            Assert.True(Upgrades.TryGetGrade(statId, out var grade), statId + " is not upgradable");
            return grade;
        }

        // save files are written by worker threads, so frames go on until the condition holds
        public void StepUntil(Func<bool> condition, string what)
        {
            var watch = Stopwatch.StartNew();
            while (!condition())
            {
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "Timed out waiting for " + what);
                Host.Step();
                if (Host.Time.FrameCount % 50 == 0) Thread.Sleep(1);
            }
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public async Task The_player_buys_a_level_of_move_speed_with_coins_and_walks_faster()
    {
        using var run = new Run();
        var exchange = run.Exchange;
        Assert.Equal([typeof(FreeWealth), typeof(StatWealth), typeof(CompositeWealth)], exchange.Brokers.Keys);
        Assert.Equal("<sprite name=wealth-free>\u00A0Free", exchange.FormatFull(new FreeWealth()));

        var speed = run.Grade(Character.IdMoveSpeed);
        Assert.True(run.Player.TryGetBehaviour<Character>(out var character));
        Assert.Equal((0, 4, 4d), (speed.Level, speed.LevelMax, character.MoveSpeed!.Value));
        Assert.True(speed.TryGetPriceNext(out var price));
        Assert.Equal("<sprite name=coins>\u00A030", exchange.FormatFull(price));

        Assert.False(await exchange.PayAsync(price));
        await exchange.EarnAsync(new StatWealth("Coins", 50));
        Assert.True(await exchange.PayAsync(price));
        speed.Level += 1;

        Assert.Equal(4.5, character.MoveSpeed.Value);
        Assert.Equal(4.5f, character.Agent!.Speed);
        Assert.True(run.Player.TryGet("Coins", out var coins));
        Assert.Equal(20, coins.Value);
        Assert.True(speed.TryGetPriceNext(out var next));
        Assert.Equal("<sprite name=coins>\u00A080", exchange.FormatFull(next));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Vacuum_and_cargo_levels_set_their_stats_and_the_next_run_starts_with_them()
    {
        using (var run = new Run())
        {
            Assert.Equal(["MoveSpeed", "Power", "Radius", "SpaceCapacity"], run.Upgrades.Grades.Select(g => g.Id).Order());
            var (power, radius, capacity) = (run.Grade(Impactor.IdPower), run.Grade(Impactor.IdRadius), run.Grade(Cargo.IdSpaceCapacity));
            Assert.Equal((2d, 1.6d, 20d), (power.Target!.Value, radius.Target!.Value, capacity.Target!.Value));
            Assert.Equal(["Coins 25", "Coins 40", "Coins 20"], new[] { power, radius, capacity }.Select(g => g.TryGetPriceNext(out var p) ? p.ToString() : "none"));

            capacity.Level = 2;
            power.Level = 1;
            Assert.True(run.Player.TryGetBehaviour<Cargo>(out var cargo));
            Assert.Equal(45, cargo.SpaceCapacityTotal);
            run.StepUntil(() => File.Exists(SceneSave) && File.ReadAllText(SceneSave).Contains("SpaceCapacityLevel"), "the levels saved");
        }
        using (var next = new Run())
        {
            Assert.Equal((2, 45d), (next.Grade(Cargo.IdSpaceCapacity).Level, next.Grade(Cargo.IdSpaceCapacity).Target!.Value));
            Assert.Equal(3d, next.Grade(Impactor.IdPower).Target!.Value);
            Assert.True(next.Player.TryGetBehaviour<Cargo>(out var cargo));
            Assert.Equal(45, cargo.SpaceCapacityTotal);
        }
        Assert.Empty(log.Errors);
    }
}
