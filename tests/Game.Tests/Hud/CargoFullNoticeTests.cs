/*
 * Checks the notice for a full cargo: its pop and bar flash, its disappearance within the
 * cooldown, its placement over the player and its indifference to other cargoes. The tests either
 * let the player swallow more than fits or send the message directly, then step frames of 0.02 s
 * and read scale, colour and anchors. A scale near zero counts as hidden.
 */
using System.Numerics;
using Game.World;

namespace Game.Tests.Hud;

public sealed class CargoFullNoticeTests
{
    [Fact]
    public void A_full_cargo_pops_the_notice_flashes_the_bar_and_the_notice_goes_before_the_next_announcement()
    {
        using var hud = new HudWorld().Build(capacity: 1d);
        var notice = hud.Notice.notice!;
        var fillColor = hud.BarFill.Color;
        Assert.True(notice.LocalScale.X < 0.001f);

        // Two units of space cannot fit a capacity of one, so the cargo announces itself full.
        hud.Swallow(("Space", 2d));
        hud.Steps();
        Assert.Equal(1, hud.Vacuum.Count<CargoFullMessage>());
        Assert.Equal(1, hud.Notice.Shown);
        hud.Steps(5); // 0.1 s
        Assert.True(notice.LocalScale.X > 0.3f);
        Assert.NotEqual(fillColor, hud.BarFill.Color);

        hud.Steps(35); // 0.8 s: three flashes are over, the notice stays
        Assert.Equal(fillColor, hud.BarFill.Color);
        Assert.Equal(Vector3.One, notice.LocalScale);

        // gone when the cargo's cooldown is over
        hud.Vacuum.World.Host.StepSeconds(Cargo.OnFullEventCooldown - 0.8f);
        // The 0.8 s already stepped are taken off the cooldown, so this looks at its end, when the
        // cargo may announce again.
        Assert.True(notice.LocalScale.X < 0.001f);
    }

    [Fact]
    public void A_notice_that_follows_the_player_stands_over_its_head_while_shown()
    {
        using var hud = new HudWorld().Build(capacity: 1d);
        HudWorld.AddMainCamera();
        hud.Notice.followPlayer = true;
        var rect = (Engine.UI.RectTransform)hud.Notice.notice!;
        // Kept to prove at the end that the anchors did not simply return to their authored place.
        var authored = rect.AnchorMin;

        hud.Swallow(("Space", 2d));
        hud.Steps();
        Assert.Equal(1, hud.Notice.Shown);
        // the player stands at the centre of the view: the notice above it, in the upper half
        Assert.Equal(0.5f, rect.AnchorMin.X, 3);
        Assert.InRange(rect.AnchorMin.Y, 0.52f, 0.95f);
        Assert.Equal(rect.AnchorMin, rect.AnchorMax);

        hud.Vacuum.Player.Transform.Position = new Vector3(3f, 0f, 0f);
        hud.Steps();
        // The anchors follow each frame while the notice is shown, not just when it pops.
        Assert.True(rect.AnchorMin.X > 0.6f, $"expected the notice right of the centre, found {rect.AnchorMin}");

        // hidden again, it stays where it was last shown
        hud.Vacuum.World.Host.StepSeconds(Cargo.OnFullEventCooldown);
        var last = rect.AnchorMin;
        hud.Vacuum.Player.Transform.Position = new Vector3(-3f, 0f, 0f);
        hud.Steps();
        // Following the player to x = -3 would have moved the notice left of the centre.
        Assert.Equal(last, rect.AnchorMin);
        Assert.NotEqual(authored, last);
    }

    [Fact]
    public void Another_cargo_being_full_is_not_the_players_notice()
    {
        using var hud = new HudWorld().Build();
        // This cargo is not the player's but its message travels the same channel, so the notice
        // has to compare the sender.
        var bot = new Engine.Scenes.SceneObject("Bot").AddComponent<Cargo>();
        hud.Vacuum.Messages.Send(new CargoFullMessage(bot));
        hud.Steps(5);
        Assert.Equal(0, hud.Notice.Shown);
        Assert.True(hud.Notice.notice!.LocalScale.X < 0.001f);
    }
}
