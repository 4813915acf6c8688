/*
 * Buys the big heap, and once the field's robot, by standing on purchase pads in the real gameplay
 * scene. A pad takes coins at each physics step and raises the grade's LevelStat as a fraction
 * from 0 to 1; the whole level, and with it the ownership, comes only at 1. Some tests walk the
 * player by hand, others attach an AutoPlayer and watch which goal it chooses. One more covers the
 * head-up display's labels for pads, heaps and the locked gate. The tests set the coins directly
 * through the scene's "Coins" stat, and BigHeap hands them the pad, the grade and the body to
 * watch.
 */
using System.Numerics;
using Content.Scenes;
using Engine.Device;
using Engine.Logging;
using Game.Entities;
using Game.Intents;
using Game.Upgrades;
using Game.World;

namespace Content.Tests.Gameplay;

/// <summary>The big heap bought by standing on its purchase pad in the real gameplay scene.</summary>
public sealed class PurchasePadTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "heapsweep-pads-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingLogSink log = new();

    public PurchasePadTests()
    {
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = folder;
    }

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The three parts hang under one entity, found by its id: the pad to stand on, the grade that
    /// records the payment and the spawner's object, which is the heap's body.
    /// </summary>
    private static (ProximityIntentUpgradeEntity Pad, EntityGrade Grade, SceneObjectRef Body) BigHeap(GameplayRun run)
    {
        var entity = run.Scene.GetComponentsInChildren<Entity>().Single(e => e.Id == GameplayPurchases.BigHeapId);
        var pad = entity.GetComponentInChildren<ProximityIntentUpgradeEntity>()!;
        Assert.True(entity.TryGetBehaviour<GradableEntityBehaviour>(out var gradable));
        // The body is inactive until the heap is bought, so the search has to include inactive
        // objects.
        var body = entity.GetComponentInChildren<GarbageSpawner>(includeInactive: true)!.SceneObject;
        return (pad, gradable.SelfGrade!, new SceneObjectRef(body));
    }

    [Fact]
    public void Autoplay_pays_a_pad_in_part_with_the_coins_it_has_and_goes_back_to_work()
    {
        using var run = new GameplayRun(folder, log);
        var (pad, heap, _) = BigHeap(run);
        // enough for the big heap's share (a quarter of it or more), not for the robot's whole price
        run.SceneStat("Coins").Value = 100;
        var player = Game.Autoplay.AutoPlayer.Attach(run.Host.Runtime, WithoutUpgrades);
        // 100 coins of a price of 250 make 100 / 250 = 0.4; the small margin allows for the
        // rounding of many small payments.
        run.StepUntil(() => heap.LevelStat.Value >= 0.4 - 1e-9, "the big heap paid in part", gameSeconds: 30f);
        // With the coins gone the goal must give way, or the player would stand on the pad for
        // good.
        run.StepUntil(() => player.Current is not Game.Autoplay.BuyOnPadGoal, "the player back at work", gameSeconds: 5f);
        Assert.Equal(0.4, heap.LevelStat.Value, 6);
        Assert.False(heap.IsOwned);
        run.Host.StepSeconds(2f);
        // Two seconds later the pad has no player any more, so the player has really walked off
        // it.
        Assert.Null(pad.Player);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Autoplay_saves_for_the_next_upgrade_rather_than_paying_into_a_pad_that_costs_much_more_and_pays_in_part_once_none_is_left()
    {
        using var run = new GameplayRun(folder, log);
        var (_, heap, _) = BigHeap(run);
        run.SceneStat("Coins").Value = 100;
        var upgrades = new Game.Autoplay.BuyUpgradeGoal();
        // The pad goal gets the same BuyUpgradeGoal instance that does the buying, so it can weigh
        // a pad's cost against the next upgrade's.
        var player = Game.Autoplay.AutoPlayer.Attach(run.Host.Runtime, [upgrades, new Game.Autoplay.BuyOnPadGoal(upgrades), new Game.Autoplay.IdleGoal()]);
        // cargo 20, power 25 and move speed 30 bought; the 25 coins left go toward the reach (40), not into the big heap (250)
        run.StepUntil(() => upgrades.Bought == 3, "three upgrades", gameSeconds: 20f);
        run.Host.StepSeconds(5f);
        // 100 - 20 - 25 - 30 = 25 coins are left, and after five more seconds none of them has
        // gone into the heap.
        Assert.Equal((25d, 0d), (run.Coins, heap.LevelStat.Value));
        Assert.Equal(40d, upgrades.NextUpgradeCost(player.World), 6);

        // nothing left to upgrade: a good part of the heap (a heap's pad before the robot's) is worth paying
        foreach (var grade in run.Player.GetComponent<GradableEntityStatsBehaviour>()!.Grades) grade.Level = grade.LevelMax;
        // With every grade at its maximum there is nothing to save for, so all 70 coins go into
        // the heap: 70 / 250 = 0.28.
        run.SceneStat("Coins").Value = 70;
        run.StepUntil(() => heap.LevelStat.Value >= 0.28 - 1e-9, "the big heap paid in part", gameSeconds: 30f);
        Assert.Equal(0d, run.Coins, 6);
        Assert.Empty(log.Errors);
    }

    /// <summary>The automatic player's goals but buying upgrades, which would take the coins first (and are no reason to save them).</summary>
    private static IEnumerable<Game.Autoplay.AutoplayGoal> WithoutUpgrades =>
        Game.Autoplay.AutoPlayer.DefaultGoals().Where(g => g is not Game.Autoplay.BuyUpgradeGoal).Select(g => g is Game.Autoplay.BuyOnPadGoal ? new Game.Autoplay.BuyOnPadGoal() : g);

    /// <summary>
    /// The labels sit in one of the loaded scenes, so the roots are searched in turn; First throws
    /// when none has them.
    /// </summary>
    private static Game.Hud.WorldLabels Labels(GameplayRun run) =>
        run.Host.Runtime.Scenes.LoadedScenes.SelectMany(s => s.RootObjects).Select(r => r.GetComponentInChildren<Game.Hud.WorldLabels>()).First(l => l != null)!;

    [Fact]
    public void The_hud_labels_the_heaps_at_work_the_pads_with_their_prices_and_the_locked_gate_with_its_level()
    {
        using var run = new GameplayRun(folder, log);
        run.Host.StepSeconds(1f);
        // the field's three heaps and the backyard's two; the pads of what waits to be bought (the big heap, the
        // corner heaps, the field's robot and the backyard's second); the gate
        var labels = Labels(run);
        // The 3 are the big heap, the field's robot and the backyard's second robot; the last 1 is
        // the gate.
        Assert.Equal(5 + 3 + GameplayPurchases.CornerHeaps.Length + 1, labels.Count);
        var (pad, _, _) = BigHeap(run);
        Assert.Equal("<sprite name=coins>\u00A0250", pad.priceLabel!.GetComponent<Engine.UI.TextLabel>()!.Text);

        var gateLock = run.Scene.GetComponentInChildren<GatesLockByPlayerLevel>()!;
        var label = gateLock.hintLabel!.GetComponent<Engine.UI.TextLabel>()!;
        Assert.Equal($"<sprite name=lock> Level {GameplayZones.GateLevel}", label.Text);
        var mark = label.GetComponentInParent<Core.UI.WorldMark>()!;
        var group = mark.GetComponent<Engine.UI.AlphaGroup>()!;
        Assert.Same(gateLock.Transform, mark.WorldPivot);
        // The hint is shown only while its mark lies inside the view, so the player first walks up
        // to the gate.
        run.WalkTo(GameplayZones.GatePosition + new System.Numerics.Vector3(0f, 0f, 3f), 1f, "the player before the gate");
        run.Host.Step(2);
        Assert.True(mark.IsInside.Value);
        Assert.Equal(1f, group.Alpha);

        // the display's panels are see-through: a label under one hides, and shows again once nothing covers it
        var coins = labels.covers.Single(c => c.SceneObject.Name == "Coins");
        // Kept so that the panel can be put back exactly; the later checks need it away from the
        // label.
        var placement = (coins.AnchorMin, coins.AnchorMax, coins.Pivot, coins.AnchoredPosition, coins.SizeDelta);
        // Anchors from 0 to 1 with no offset stretch the panel over its whole parent, so it surely
        // covers the gate's label.
        coins.SetPlacement(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        run.Host.Step(2);
        Assert.Equal(0f, group.Alpha);
        // An inactive panel must not count as a cover, even though its rectangle still lies over
        // the label.
        coins.SceneObject.SetActive(false);
        run.Host.Step(2);
        Assert.Equal(1f, group.Alpha);
        coins.SceneObject.SetActive(true);
        coins.SetPlacement(placement.AnchorMin, placement.AnchorMax, placement.Pivot, placement.AnchoredPosition, placement.SizeDelta);
        run.Host.Step(2);
        Assert.Equal(1f, group.Alpha);

        // an open gate needs no hint
        var level = run.Scope.rootEntity!.GetComponent<PlayerLevel>()!;
        while (level.Level!.Value < GameplayZones.GateLevel) level.Experience!.Value = level.NextLevelExperience;
        // past the gate's cutscene, which hides the head-up display
        run.Host.StepSeconds(Content.Hud.GateCutscene.Seconds + 1f);
        Assert.False(gateLock.Gates!.IsLocked.Value);
        Assert.Equal(0f, group.Alpha);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Holds the object and not its state, so a test can take it once and read Active before and
    /// after the purchase.
    /// </summary>
    internal readonly record struct SceneObjectRef(Engine.Scenes.SceneObject Object)
    {
        public bool Active => Object.ActiveSelf;
    }

    [Fact]
    public void With_coins_enough_standing_on_the_pad_buys_the_big_heap_in_half_a_second_of_fixed_step_fractions()
    {
        using var run = new GameplayRun(folder, log);
        var (pad, grade, body) = BigHeap(run);
        Assert.Equal((0, false), (grade.Level, body.Active));
        Assert.True(grade.TryGetPriceNext(out var price));
        Assert.Equal(250d, ((Core.Trade.StatWealth)price).Amount);
        run.SceneStat("Coins").Value = 300;

        var levels = new List<double>();
        // Attached before the walk, so that the very first payment is recorded as levels[0].
        grade.LevelStat.Listen(levels.Add);
        run.WalkUntil(pad.Transform.Position, 0.2f, () => pad.IsPaying, "the big heap's pad");
        // Taken when the pad starts paying, which leaves the walk out of the measured time.
        var began = run.Host.Time.TimeAsDouble;
        run.StepUntil(() => grade.IsOwned, "the big heap bought", gameSeconds: 5f);
        var took = run.Host.Time.TimeAsDouble - began;

        // about 1 ÷ (2 × 1) seconds, one payment per physics step of 0.02 s, each a larger share of what remains
        Assert.InRange(took, 0.45, 0.6);
        // Each step adds 0.02 / rest, so the square of the rest falls by about 0.04 a step: 1 /
        // 0.04 = 25 payments, and 25 × 0.02 s = 0.5 s. The range leaves room for the last, partial
        // steps.
        Assert.InRange(levels.Count, 24, 29);
        Assert.Equal(0.02, levels[0], 5);
        // After the first payment 0.98 is left, so the second adds 0.02 / 0.98 ≈ 0.0204 and
        // reaches about 0.0404.
        Assert.Equal(0.02 + 0.02 / 0.98, levels[1], 5);
        for (var i = 1; i < levels.Count; i++) Assert.True(levels[i] > levels[i - 1]);
        Assert.Equal(1d, grade.LevelStat.Value, 9);
        // 300 - 250 = 50: the many fractions add up to the price and not a coin more.
        Assert.Equal(50, run.Coins, 6);

        // coins tick as they go, a fanfare and a burst of gold on completion
        var entity = pad.Entity!;
        var sounds = entity.GetComponent<Game.Audio.PurchaseSounds>()!;
        Assert.Equal(1, sounds.Fanfares);
        Assert.InRange(sounds.Ticks, 4, 10);
        run.Host.Step(3);
        Assert.True(entity.GetComponentInChildren<Engine.Rendering.ParticleEffect>()!.AliveCount > 20);

        // the body pops in where the pad was, and the pad goes; the heap gets its fill label
        var labels = Labels(run);
        // Counted before the sixty frames in which the display catches up, so the heap's new label
        // shows as one more.
        var before = labels.Count;
        run.Host.Step(60);
        Assert.True(body.Active);
        Assert.False(pad.SceneObject.ActiveSelf);
        Assert.Equal(before + 1, labels.Count);
        Assert.True(body.Object.GetComponent<GarbageSpawner>()!.HasStarted);
        // The save file keys the entity by its id and rank joined with an underscore. Writing
        // takes a while, so frames go on until the level is there.
        run.StepUntil(() => GameplayRun.Saved(run.SavedScene(), "Children", GameplayPurchases.BigHeapId + "_" + GameplayPurchases.BigHeapRank, "Stats", "SelfLevel") == 1d, "the bought heap in the save file", gameSeconds: 20f);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void With_coins_for_forty_percent_only_that_part_is_paid_and_leaving_keeps_the_fraction()
    {
        using var run = new GameplayRun(folder, log);
        var (pad, grade, body) = BigHeap(run);
        run.SceneStat("Coins").Value = 100;
        run.WalkUntil(pad.Transform.Position, 0.2f, () => pad.IsPaying, "the big heap's pad");
        run.StepUntil(() => run.Coins < 1e-6, "the coins spent", gameSeconds: 5f);
        // Thirty more frames with an empty purse must change nothing, though the pad still counts
        // as paying.
        run.Host.Step(30);
        Assert.Equal(0.4, grade.LevelStat.Value, 6);
        // Level counts whole levels only: at a LevelStat of 0.4 it is still 0 and the heap isn't
        // owned.
        Assert.Equal(0, grade.Level);
        Assert.True(pad.IsPaying);

        run.WalkTo(pad.Transform.Position + new System.Numerics.Vector3(4f, 0f, 0f), 0.5f, "away from the pad");
        Assert.False(pad.IsPaying);
        Assert.Null(pad.Player);
        // New coins while the player is away must stay untouched, which shows that only standing
        // on the pad pays.
        run.SceneStat("Coins").Value = 40;
        run.Host.Step(60);
        Assert.Equal(0.4, grade.LevelStat.Value, 6);
        Assert.Equal(40, run.Coins);
        Assert.False(body.Active);
        Assert.True(grade.TryGetPriceNext(out var rest));
        // The paid part is taken off the price: 250 × (1 - 0.4) = 150.
        Assert.Equal(150, ((Core.Trade.StatWealth)rest).Amount, 6);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Autoplay_walks_onto_the_pads_it_can_pay_for_the_big_heap_first_and_stands_there_till_bought()
    {
        using var run = new GameplayRun(folder, log);
        var (_, heap, _) = BigHeap(run);
        // The id is shared by several robots, so the rank picks out the one in the field.
        var robot = run.Scene.GetComponentsInChildren<Entity>().Single(e => e.Id == Content.Building.VacuumBotBuilder.VacuumBotId && e.Rank == 1);
        Assert.True(robot.TryGetBehaviour<GradableEntityBehaviour>(out var robotGrade));
        // the corner heaps, heaps too, would come before the robot
        foreach (var corner in run.Scene.GetComponentsInChildren<Entity>().Where(e => GameplayPurchases.CornerHeaps.Any(c => c.Id == e.Id)))
            Assert.True(corner.TryGetBehaviour<GradableEntityBehaviour>(out var owned) && (owned.SelfGrade!.Level = 1) == 1);
        // Enough for both: 420 - 250 for the heap leaves 170, and the robot's 150 leaves the 20
        // checked at the end.
        run.SceneStat("Coins").Value = 420;
        Game.Autoplay.AutoPlayer.Attach(run.Host.Runtime, WithoutUpgrades);
        run.StepUntil(() => heap.IsOwned, "the big heap bought", gameSeconds: 30f);
        // Checked at the moment the heap is owned: the robot has no level yet, so the heap came
        // first although both were affordable.
        Assert.Equal(0, robotGrade.SelfGrade!.Level);
        run.StepUntil(() => robotGrade.SelfGrade.IsOwned, "the robot bought", gameSeconds: 30f);
        Assert.Equal(20, run.Coins, 6);
        Assert.Contains(log.Messages, m => m == "Autoplay: buying Root/Gameplay/Field/BigHeap on its pad");
        Assert.Empty(log.Errors);
    }
}
