/*
 * Exercises the icons that fly from the player to the coins and experience counters. Build
 * assembles a layer with two counters and an icon template and instantiates it through the
 * HudWorld's container; the spawner then fills the layer with pooled icons. Swarms are started
 * either by swallowing a piece, which sends a SwarmMessage, or by calling Spawn directly. The
 * tests step frames and compare the launched, flying and landed counts, the counters' bump and
 * flash, and the visibility of the icons.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Injection;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Game.Hud;
using Game.World;

namespace Game.Tests.Hud;

/// <summary>
/// The head-up display's swarms: what the player swallows in the world flies from the player, as the camera sees it,
/// to its counter, which bumps and lights up as each icon lands.
/// </summary>
public sealed class UISwarmsSpawnerTests : IDisposable
{
    /// <summary>
    /// Blue is the channel to watch: it is 0.2 in the bar's resting colour and 1 here, a far larger
    /// rise than in red or green.
    /// </summary>
    private static readonly Color Flash = new(1f, 1f, 0.5f);

    /// <summary>
    /// Field initialisers run before the constructor body, so the display exists before the camera
    /// does; the swarms come later still, with Build.
    /// </summary>
    private readonly HudWorld hud = new HudWorld().Build();
    private readonly Transform camera;
    private UISwarmsSpawner swarms = null!;
    private RectTransform coins = null!;
    private RectTransform bar = null!;
    private Image barFill = null!;

    public UISwarmsSpawnerTests()
    {
        camera = HudWorld.AddMainCamera();
    }

    public void Dispose() => hud.Dispose();

    /// <summary>
    /// Called first by each test, because the swarm fields are null until then. They are taken from
    /// the instance, not from the template, which never runs.
    /// </summary>
    private void Build(int poolSize = 12)
    {
        var layer = SceneObject.CreateTemplate("Swarms", new RectTransform());
        ((RectTransform)layer.Transform).SetPlacement(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // The two counters are made first and so become children 0 and 1; icons start at index 2,
        // which Icons and the tests rely on.
        var coinsObject = new SceneObject("Coins Icon", layer.Transform, new RectTransform());
        ((RectTransform)coinsObject.Transform).SetPlacement(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f), new Vector2(40f, -40f), new Vector2(40f, 40f));
        var barObject = new SceneObject("Level Bar", layer.Transform, new RectTransform());
        ((RectTransform)barObject.Transform).SetPlacement(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f), new Vector2(0f, -40f), new Vector2(200f, 30f));
        var fill = barObject.AddComponent<Image>();
        fill.Color = new Color(0.9f, 0.7f, 0.2f);
        var icon = SceneObject.CreateTemplate("Icon", new RectTransform());
        icon.AddComponent<Image>();
        var spawner = layer.AddComponent<UISwarmsSpawner>();
        spawner.iconTemplate = (RectTransform)icon.Transform;
        spawner.poolSize = poolSize;
        // "experience" is written in lower case on purpose: the stat is named "Experience", and
        // the swarm has to find its target regardless of case.
        spawner.targets =
        [
            new UISwarmsSpawner.Target { statId = "Coins", destination = (RectTransform)coinsObject.Transform },
            new UISwarmsSpawner.Target { statId = "experience", destination = (RectTransform)barObject.Transform, flash = fill, flashColor = Flash },
        ];
        var instance = hud.Vacuum.Container.Instantiate(layer);
        swarms = instance.GetComponent<UISwarmsSpawner>()!;
        coins = (RectTransform)instance.Transform.Find("Coins Icon")!;
        bar = (RectTransform)instance.Transform.Find("Level Bar")!;
        barFill = bar.SceneObject.GetComponent<Image>()!;
        hud.Steps();
    }

    /// <summary>
    /// Counts the whole pool, flying or at rest, by leaving out the two counters.
    /// </summary>
    private int Icons => swarms.Transform.ChildCount - 2;

    [Fact]
    public void Swallowed_coins_and_experience_fly_from_the_player_to_their_counters_which_bump_and_light_up_on_landing()
    {
        Build();
        var rest = barFill.Color;
        var landed = new List<string>();
        swarms.Landed += landed.Add;

        hud.Swallow(("Coins", 40d), ("Experience", 3d));
        // Swallowing takes several steps, so the test runs up to the first frame with icons in the
        // air, 200 at most.
        hud.Vacuum.World.Host.StepUntil(() => swarms.Flying > 0, 200);
        var sent = hud.Vacuum.Sent.OfType<SwarmMessage>().Last();
        Assert.Same(hud.Cargo, sent.Sender);
        Assert.Equal(hud.Cargo.Transform.Position, sent.Position);
        // 40 coins fly as five icons (one per doubling, at most five), 3 experience as two
        Assert.Equal(7, swarms.Flying);
        // Launched is a running total while Flying falls with each landing; they agree here
        // because no icon has landed yet.
        Assert.Equal(7, swarms.Launched);
        // they leave around where the camera sees the player's middle
        var player = Camera.Main!.WorldToScreenPoint(hud.Cargo.Transform.Position + swarms.worldOffset);
        var first = swarms.Transform.GetChild(2);
        Assert.True(first.SceneObject.ActiveSelf);
        // Only the screen position counts, so the depth is dropped; one unit of slack is added to
        // the burst radius.
        Assert.InRange(Vector2.Distance(new Vector2(first.Position.X, first.Position.Y), new Vector2(player.X, player.Y)), 0f, swarms.burstRadius + 1f);

        // The bump and the flash last only a few frames, so they are sampled after each step and
        // remembered once seen.
        var bumped = false;
        var lit = false;
        for (var i = 0; i < 80 && swarms.Flying > 0; i++)
        {
            hud.Steps();
            bumped |= bar.LocalScale.X > 1.05f;
            lit |= barFill.Color.B > rest.B + 0.05f;
        }
        Assert.Equal(0, swarms.Flying);
        Assert.True(bumped, "the level bar never bumped");
        Assert.True(lit, "the level bar never lit up");
        // The lookups use another case than the targets were given.
        Assert.Equal(5, swarms.TargetOf("coins")!.Landed);
        Assert.Equal(2, swarms.TargetOf("Experience")!.Landed);
        Assert.Equal(5, landed.Count(id => id == "Coins"));
        // Thirty frames let the last bump and flash run out; scale and colour must then match the
        // resting values exactly.
        hud.Steps(30);
        Assert.Equal(Vector3.One, bar.LocalScale);
        Assert.Equal(Vector3.One, coins.LocalScale);
        Assert.Equal(rest, barFill.Color);
        // Landed icons are switched off and kept, not destroyed, which is what lets the pool use
        // them again.
        Assert.All(Enumerable.Range(2, Icons).Select(swarms.Transform.GetChild), icon => Assert.False(icon.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_icons_come_from_a_pool_a_full_pool_flies_fewer_and_landed_icons_fly_again()
    {
        Build(poolSize: 4);
        Assert.Equal(4, Icons);
        var place = hud.Cargo.Transform.Position;

        swarms.Spawn("Coins", 3d, place);
        // 3 coins took two of the four icons, so 1000 experience, worth five, gets just the two
        // that are left.
        swarms.Spawn("Experience", 1000d, place);
        Assert.Equal(4, swarms.Flying);
        // With no icon free the request is dropped, not queued: Launched stays at 4 even after the
        // others land.
        swarms.Spawn("Coins", 10d, place);
        Assert.Equal(4, swarms.Launched);
        hud.Steps(80);
        Assert.Equal(0, swarms.Flying);
        Assert.Equal(2, swarms.TargetOf("Experience")!.Landed);

        // 10 is worth four icons (1, then 2, 4 and 8 reached), which needs the whole pool back.
        swarms.Spawn("Coins", 10d, place);
        Assert.Equal(4, swarms.Flying);
        Assert.Equal(4, Icons);
    }

    [Fact]
    public void Only_earned_amounts_of_shown_stats_seen_by_the_camera_fly()
    {
        Build();
        var earned = new List<string>();
        hud.Vacuum.Messages.Listen(m => { if (m is SwarmMessage swarm) earned.Add(swarm.StatId); });
        // a piece that takes cargo space stays in the cargo: nothing is earned yet
        hud.Swallow(("Space", 1d), ("Coins", 2d));
        // a stat without a counter
        hud.Swallow(("Bottles", 5d));
        hud.Steps(40);
        // The listener tells the two cases apart: the coins of the piece with space were never
        // announced, while the bottles were announced but have no counter to fly to.
        Assert.Equal(["Bottles"], earned);
        Assert.Equal(0, swarms.Launched);

        // behind the camera
        swarms.Spawn("Coins", 5d, camera.Position - camera.Forward * 5f);
        // A refused swarm must not count as swarmed either, or the coins' own burst would be held
        // back for nothing.
        Assert.Equal(0, swarms.Launched);
        Assert.False(swarms.SwarmedThisFrame("Coins"));
        swarms.Spawn("Coins", 5d, Vector3.Zero);
        Assert.True(swarms.SwarmedThisFrame("Coins"));
        // The mark lasts for the frame of the launch only; one step clears it.
        hud.Steps();
        Assert.False(swarms.SwarmedThisFrame("Coins"));
    }

    [Fact]
    public void Coins_a_swarm_brings_burst_nothing_more_but_coins_from_elsewhere_still_burst_out()
    {
        Build();
        // something has been carried, so the coins' burst may play
        hud.Cargo.Space!.Value = 2d;
        var effects = SceneObject.CreateTemplate("Coin Effects", new RectTransform());
        var coin = SceneObject.CreateTemplate("Coin", new RectTransform());
        coin.AddComponent<Image>();
        coin.AddComponent<Game.Presentation.CoinFly>();
        var collection = effects.AddComponent<Game.Presentation.CoinCollection>();
        var burst = effects.AddComponent<Game.Presentation.CoinSpawner>();
        burst.coinTemplate = (RectTransform)coin.Transform;
        burst.numberOfObjects = 3;
        burst.collection = collection;
        var cue = effects.AddComponent<Game.Presentation.BurstOnRise>();
        cue.coins = hud.Coins;
        cue.coinBursts = [burst];
        cue.swarms = swarms;
        // The variable pointed at the template's spawner up to here. The copy is the one that
        // plays, so its count is the one to read.
        burst = hud.Vacuum.Container.Instantiate(effects).GetComponent<Game.Presentation.CoinSpawner>()!;
        hud.Steps(2);

        hud.Swallow(("Coins", 5d));
        hud.Vacuum.World.Host.StepUntil(() => swarms.Flying > 0, 200);
        hud.Steps(5);
        // The coin counter rose with the swallowed coins, yet the burst stayed out because a swarm
        // brought them.
        Assert.Equal(0, burst.Made);

        ((Core.Stats.IStat)hud.Coins.Stat!).Value += 10d;
        hud.Steps(2);
        // Writing the stat directly sends no swarm, so the burst plays once with its 3 coins.
        Assert.Equal(3, burst.Made);
    }

    /// <summary>
    /// The count is 1 plus the whole doublings in the amount, at most 5: 7 holds two (2, 4) and
    /// gives 3, and 1e6 would give 20 but is capped. Amounts between 0 and 1 still get one icon,
    /// and zero gets none.
    /// </summary>
    [Theory]
    [InlineData(0d, 0)]
    [InlineData(1d, 1)]
    [InlineData(0.2d, 1)]
    [InlineData(2d, 2)]
    [InlineData(3d, 2)]
    [InlineData(7d, 3)]
    [InlineData(1e6d, 5)]
    public void A_swarm_has_one_icon_more_for_every_doubling_of_its_amount(double amount, int icons)
    {
        Build();
        Assert.Equal(icons, swarms.IconsFor(amount));
    }
}
