/*
 * Runs LevelUpBurst against a live HudWorld, driving it only through the experience stat. The
 * level reached before the component exists must pass unnoticed, and a later one must bounce the
 * badge and put a burst under it for burstSeconds.
 */
using System.Numerics;
using Engine.Injection;
using Engine.Scenes;
using Engine.UI;
using Game.Hud;

namespace Game.Tests.Hud;

public sealed class LevelUpBurstTests
{
    [Fact]
    public void A_new_level_bounces_the_badge_and_plays_a_burst_that_goes_but_the_level_at_start_does_not()
    {
        using var hud = new HudWorld().Build();
        // 12 is past the first threshold of 10, so level 1 is reached before the component exists.
        hud.Experience.Value = 12;
        var template = SceneObject.CreateTemplate("Celebration", new RectTransform());
        var badge = new SceneObject("Badge", template.Transform, new RectTransform());
        new SceneObject("Label", badge.Transform, new RectTransform());
        var burstTemplate = SceneObject.CreateTemplate("Burst", new RectTransform());
        var component = template.AddComponent<LevelUpBurst>();
        component.badge = badge.Transform;
        component.burstTemplate = burstTemplate;
        component.burstSeconds = 0.5f;
        var instance = hud.Vacuum.Container.Instantiate(template);
        var burst = instance.GetComponent<LevelUpBurst>()!;
        var shownBadge = instance.Transform.Find("Badge")!;
        hud.Steps(3);
        Assert.Equal(0, burst.Bursts);

        // 35 passes 30, taking level 1 to 2; the burst is counted inside this assignment, before a
        // frame runs.
        hud.Experience.Value = 35;
        Assert.Equal(1, burst.Bursts);
        var played = shownBadge.Find("Burst");
        Assert.NotNull(played);
        Assert.Equal(0, played.SiblingIndex);
        hud.Steps(8);
        Assert.True(shownBadge.LocalScale.X > 1.1f, $"{shownBadge.LocalScale}");
        // 0.6 s alone outlasts the burst's 0.5 s.
        hud.Vacuum.World.Host.StepSeconds(0.6f);
        Assert.Null(shownBadge.Find("Burst"));
        Assert.Equal(Vector3.One, shownBadge.LocalScale);
        Assert.Empty(hud.Vacuum.World.Log.Errors);
    }
}
