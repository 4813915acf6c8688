/*
 * Checks which coins stat the counter binds to and how its label follows it: a rise is counted up
 * over time with a bump, a fall shows at once. One test swallows a coin and samples the label
 * midway; the other puts the coins on the scene before the HUD is built.
 */
using System.Numerics;
using Core.Stats;

namespace Game.Tests.Hud;

public sealed class CoinsCounterTests
{
    [Fact]
    public void Arriving_coins_count_up_to_the_new_amount_while_the_counter_bumps()
    {
        using var hud = new HudWorld().Build(countSeconds: 0.5f);
        IStatsManager home = hud.Vacuum.Player.Parent!;
        // the counter shows where the player's collected coins go: a new stat on the parent
        Assert.True(home.TryGet("Coins", out var coins));
        Assert.Same(coins, hud.Coins.Stat);
        Assert.Equal("0", hud.CoinsLabel.Text);
        Assert.Equal("coins", hud.Coins.icon!.Sprite!.Name);
        var panel = hud.CoinsLabel.Transform;

        var coin = hud.Swallow(("Coins", 40d));
        hud.Vacuum.World.Host.StepUntil(() => coins.Value > 0d, 200);
        Assert.Equal(40d, coins.Value);
        hud.Steps(5); // 0.1 s of 0.5
        var midway = hud.Coins.Shown;
        Assert.InRange(midway, 1d, 39d);
        // The label shows the running amount rounded down, so it does not run ahead of the count.
        Assert.Equal(Math.Floor(midway).ToString(), hud.CoinsLabel.Text);
        Assert.True(panel.LocalScale.X > 1f);

        hud.Steps(25);
        Assert.Equal("40", hud.CoinsLabel.Text);
        Assert.Equal(Vector3.One, panel.LocalScale);
        Assert.True(coin.Object.IsDestroyed);
    }

    [Fact]
    public void Coins_held_higher_up_are_shown_and_spending_shows_at_once()
    {
        // The stat has to exist before the HUD looks for one; otherwise the counter would bind to
        // a new stat on the player's parent, as in the test above.
        using var hud = new HudWorld().Build(beforeHud: w => ((IStatsManager)w.Vacuum.Scene).GetOrCreate("Coins").Value = 1500d);
        IStatsManager scene = hud.Vacuum.Scene;
        Assert.Same(scene.GetOrCreate("Coins"), hud.Coins.Stat);
        Assert.False(hud.Vacuum.Player.Parent!.FlatStats!.TryGet("Coins", out _));
        Assert.Equal("1.5K", hud.CoinsLabel.Text);

        var coins = (IStat)hud.Coins.Stat!;
        coins.Value = 200d;
        // No frame is stepped after the change, so the drop from 1500 to 200 must reach the label
        // immediately and without a bump.
        Assert.Equal("200", hud.CoinsLabel.Text);
        Assert.Equal(200d, hud.Coins.Shown);
        Assert.Equal(System.Numerics.Vector3.One, hud.CoinsLabel.Transform.LocalScale);
    }
}
