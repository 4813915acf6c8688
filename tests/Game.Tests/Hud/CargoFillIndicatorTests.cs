using Engine.Logging;

namespace Game.Tests.Hud;

public sealed class CargoFillIndicatorTests
{
    private const string Space = "<sprite name=space>";

    [Fact]
    public void The_bar_and_the_label_follow_the_space_and_the_whole_capacity()
    {
        using var hud = new HudWorld().Build(capacity: 8d);
        Assert.Equal(0f, hud.Bar.Value);
        Assert.Equal(Space + " 0/8", hud.FillLabel.Text);

        var piece = hud.Swallow(("Space", 2d), ("Bottles", 1d));
        hud.Vacuum.World.Host.StepUntil(() => piece.Object.IsDestroyed, 200);
        Assert.Equal(0.25f, hud.Bar.Value);
        Assert.Equal(Space + " 2/8", hud.FillLabel.Text);
        // the bar jumped with the rise, and is back at rest
        Assert.Equal(1, hud.Bump.Bumps);
        hud.Steps(10);
        Assert.Equal(System.Numerics.Vector3.One, hud.Bar.Transform.LocalScale);

        // the extra capacity counts, and a capacity with a fraction shows whole
        hud.Cargo.SpaceCapacityExtra!.Value = 2.4d;
        Assert.Equal(Space + " 2/10", hud.FillLabel.Text);
        Assert.Equal(2f / 10.4f, hud.Bar.Value, 5);
        hud.Cargo.Space!.Value = 0d;
        Assert.Equal(Space + " 0/10", hud.FillLabel.Text);
        Assert.Equal(0f, hud.Bar.Value);
        // emptying or a larger capacity is no rise
        Assert.Equal(1, hud.Bump.Bumps);
    }

    [Fact]
    public void The_list_shows_the_held_resources_once_per_frame_without_the_ignored_ones()
    {
        using var hud = new HudWorld().Build();
        Assert.Equal(string.Empty, hud.Resources.Text);
        var piece = hud.Swallow(("Space", 1d), ("Bottles", 2d), ("Cans", 3d));
        hud.Vacuum.World.Host.StepUntil(() => piece.Object.IsDestroyed, 200);
        hud.Steps();
        // in the order the cargo took them, each with its icon (a plain id in brackets without one)
        Assert.Equal("<cspace=-0.1em>[Bottles]</cspace> 2 <cspace=-0.1em>[Cans]</cspace> 3", hud.Resources.Text);

        // two changes between frames: the list waits for the end of the next frame and shows both
        hud.Cargo.Resources["Bottles"].Value = 0d;
        hud.Cargo.Resources["Cans"].Value = 5d;
        Assert.Equal("<cspace=-0.1em>[Bottles]</cspace> 2 <cspace=-0.1em>[Cans]</cspace> 3", hud.Resources.Text);
        hud.Steps();
        Assert.Equal("<cspace=-0.1em>[Cans]</cspace> 5", hud.Resources.Text);

        // an ignored resource (compared as an id, ignoring case) never asks for a refresh
        hud.Resources.Text = "untouched";
        hud.Cargo.Space!.Value = 4d;
        hud.Steps(2);
        Assert.Equal("untouched", hud.Resources.Text);

        // a resource the cargo takes later is listened to as well
        var later = hud.Swallow(("Space", 1d), ("Paper", 1d));
        hud.Vacuum.World.Host.StepUntil(() => later.Object.IsDestroyed, 200);
        hud.Steps();
        Assert.Equal("<cspace=-0.1em>[Cans]</cspace> 5 <cspace=-0.1em>[Paper]</cspace> 1", hud.Resources.Text);
    }

    [Fact]
    public void A_cargo_that_starts_after_the_display_is_shown_once_it_has_its_stats()
    {
        using var hud = new HudWorld().Build(cargoStartsLater: true);
        Assert.Same(hud.Cargo, hud.Indicator.Cargo);
        Assert.Equal(string.Empty, hud.FillLabel.Text);

        hud.Cargo.Enabled = true;
        hud.Steps();
        Assert.Equal(Space + " 0/0", hud.FillLabel.Text);
        hud.Cargo.SpaceCapacity!.Value = 5d;
        hud.Cargo.GetResource("Bottles").Value = 2d;
        hud.Steps();
        Assert.Equal(Space + " 0/5", hud.FillLabel.Text);
        Assert.Equal("<cspace=-0.1em>[Bottles]</cspace> 2", hud.Resources.Text);
    }

    [Fact]
    public void A_destroyed_display_stops_listening()
    {
        using var hud = new HudWorld().Build();
        hud.Cargo.GetResource("Bottles").Value = 1d;
        hud.Steps();
        var bottles = hud.Resources.Text;
        Engine.EngineObject.DestroyImmediate(hud.Hud);

        hud.Cargo.GetResource("Bottles").Value = 7d;
        hud.Cargo.Space!.Value = 3d;
        hud.Steps();
        Assert.Equal(bottles, hud.Resources.Text);
        Assert.Equal(Space + " 0/8", hud.FillLabel.Text);
        Assert.Empty(hud.Vacuum.Log.Errors);
    }

    [Fact]
    public void A_player_without_a_cargo_is_a_warning_and_the_bar_stays_as_authored()
    {
        using var log = new CapturingLogSink();
        using var hud = new HudWorld().Build(cargo: false);
        var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Equal("HUD: the player 'Player' has no cargo to show", warning.Message);
        Assert.Null(hud.Indicator.Cargo);
        Assert.Equal(string.Empty, hud.FillLabel.Text);
    }
}
