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

namespace Content.Tests.Gameplay;

/// <summary>The player's upgradable stats in the real gameplay scene, bought through the scene's exchange.</summary>
public sealed class PlayerUpgradesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "heapsweep-upgrades-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingLogSink log = new();
    private readonly TestHost host = new();

    public PlayerUpgradesTests()
    {
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = folder;
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task The_player_buys_a_level_of_move_speed_with_coins_and_walks_faster()
    {
        GameContent.Start(host.Runtime);
        var watch = Stopwatch.StartNew();
        GradableEntityStatsBehaviour? upgrades = null;
        while (upgrades is not { Grades.Count: > 0 })
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "Timed out waiting for the player's grades");
            host.Step();
            if (LifetimeScope.Find<SceneScope>()?.sceneEntity is { } scene && scene.TryGetEntity(GameplayScene.PlayerId, out var found))
                found.TryGetBehaviour(out upgrades);
        }
        var scope = LifetimeScope.Find<SceneScope>()!;
        var exchange = scope.Container!.Resolve<Exchange>();
        Assert.Equal([typeof(FreeWealth), typeof(StatWealth), typeof(CompositeWealth)], exchange.Brokers.Keys);
        Assert.Equal("<sprite name=wealth-free>\u00A0Free", exchange.FormatFull(new FreeWealth()));

        Assert.True(upgrades.TryGetGrade(Character.IdMoveSpeed, out var speed));
        var player = upgrades.Entity!;
        Assert.True(player.TryGetBehaviour<Character>(out var character));
        Assert.Equal((0, 4, 4d), (speed.Level, speed.LevelMax, character.MoveSpeed!.Value));
        Assert.True(speed.TryGetPriceNext(out var price));
        Assert.Equal("<sprite name=coins>\u00A030", exchange.FormatFull(price));

        Assert.False(await exchange.PayAsync(price));
        await exchange.EarnAsync(new StatWealth("Coins", 50));
        Assert.True(await exchange.PayAsync(price));
        speed.Level += 1;

        Assert.Equal(4.5, character.MoveSpeed.Value);
        Assert.Equal(4.5f, character.Agent!.Speed);
        Assert.True(player.TryGet("Coins", out var coins));
        Assert.Equal(20, coins.Value);
        Assert.Equal(1d, scope.sceneEntity!.State!.ChildStates[GameplayScene.PlayerId].Stats!["MoveSpeedLevel"]);
        Assert.True(speed.TryGetPriceNext(out var next));
        Assert.Equal("<sprite name=coins>\u00A080", exchange.FormatFull(next));
        Assert.Empty(log.Errors);
    }
}
