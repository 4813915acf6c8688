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
        Assert.True(notice.LocalScale.X < 0.001f);
    }

    [Fact]
    public void Another_cargo_being_full_is_not_the_players_notice()
    {
        using var hud = new HudWorld().Build();
        var bot = new Engine.Scenes.SceneObject("Bot").AddComponent<Cargo>();
        hud.Vacuum.Messages.Send(new CargoFullMessage(bot));
        hud.Steps(5);
        Assert.Equal(0, hud.Notice.Shown);
        Assert.True(hud.Notice.notice!.LocalScale.X < 0.001f);
    }
}
