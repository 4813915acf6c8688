/*
 * Plays three lessons about spending coins from start to finish in a simulated scene, and checks
 * after each step where the arrow or finger points, what lies at the base and whether the scenario
 * has finished. The helpers build scenarios whose start condition is Always, and the tests stand
 * in for the player by setting coins, picking up, paying and clicking. Frames must run between an
 * action and its check, which PurchaseWorld's Start, PickUp, Pay and Finger do themselves, while
 * closing a window or clicking needs an explicit Step. Failures are read from the fixture's log by
 * their exact message.
 */
using Core.Conditions;
using Core.Modals;
using Core.Trade;
using Engine.Scenes;
using Engine.UI;
using Game.Tutorial;
using Game.Upgrades;

namespace Game.Tests.Tutorial;

/// <summary>Buying the big heap, the robot and the first upgrade, in the small scene of <see cref="PurchaseWorld"/>.</summary>
public sealed class OwningScenariosTests : IDisposable
{
    private readonly PurchaseWorld world = new();

    public void Dispose() => world.Dispose();

    private static HowToOwnHeap OwnHeap(string heap = "BigHeap", string home = "Base") =>
        new() { startCondition = new Always(), pathHeapToOwn = heap, pathBase = home };

    /// <summary>
    /// Without a hint the template is null, which the failure cases use to reach the "no hint
    /// window" message.
    /// </summary>
    private static HowToOwnVacuumBot OwnRobot(string robot = "VacuumBot", bool hint = true) => new()
    {
        startCondition = new Always(),
        pathVacuumBot = robot,
        pathBase = "Base",
        hintModalTemplate = hint ? TutorialFixture.HintWindowTemplate() : null,
    };

    private HowToUpgrade Upgrade() => new()
    {
        startCondition = new Always(),
        botherUI = [new Scenario.DisplayViaScale("Level")],
        upgradeButtonPath = "Level",
        hintModalTemplate = TutorialFixture.HintWindowTemplate("Upgrade Hint"),
    };

    /// <summary>The upgrades window: a panel per upgradable stat with its buy button.</summary>
    private static CanvasModal UpgradesWindow()
    {
        // The window is assembled from templates: the row carries the panel and its buy button,
        // and the modal gets that panel as the template for its rows. Button is added before
        // TradeButton on the same object.
        var row = SceneObject.CreateTemplate("Panel", new RectTransform());
        var panel = row.AddComponent<GradePanel>();
        panel.upgradeButton = new SceneObject("Buy", row.Transform, new RectTransform()).AddComponent<Button>().SceneObject.AddComponent<TradeButton>();
        var root = SceneObject.CreateTemplate("Upgrades", new RectTransform());
        root.AddComponent<Canvas>();
        root.AddComponent<CommonGradesModal>().gradePanelTemplate = panel;
        return root.AddComponent<CanvasModal>();
    }

    /// <summary>The upgrades window of <paramref name="grades"/> (the player's when none), its first panel once it has settled.</summary>
    private GradePanel OpenUpgrades(GradableEntityStatsBehaviour? grades = null)
    {
        // The stats object is handed to Show as the window's argument, and the panels are read
        // only after four frames. Panels[0] throws if the window has made none by then.
        var window = world.Modals.Show(UpgradesWindow(), grades ?? world.PlayerGrades).GetComponent<CommonGradesModal>()!;
        world.Step(4);
        return window.Panels[0];
    }

    /// <summary>
    /// Counts coin objects, not their worth, so the tests only compare it with zero.
    /// </summary>
    private int CoinsLyingAtBase => world.BaseCoins.GetInstancesCount("Coins");

    [Fact]
    public void The_heap_waits_unsold_for_its_lesson_which_gives_a_player_short_of_coins_the_price_at_the_base_then_leads_to_the_pad()
    {
        // No scenario named "Nothing" is completed here, so this lesson keeps waiting, yet it
        // already hides the pad. Quit ends it before the second lesson is started on the same
        // fixture.
        world.Start(new HowToOwnHeap { startCondition = new ScenarioCompleted("Nothing"), pathHeapToOwn = "BigHeap", pathBase = "Base" });
        Assert.False(world.BigHeapPad.SceneObject.ActiveSelf);
        world.Fixture.Quit();

        world.Coins.Value = 10d;
        var scenario = world.Start(OwnHeap());
        // the whole price is given, though the player has some of it
        Assert.True(CoinsLyingAtBase > 0);
        Assert.Equal((world.BaseCoins.GetPlacement("Coins").Place, "Arrow_TakeMoney_Hint"), world.Arrow);
        Assert.False(world.BigHeapPad.SceneObject.ActiveSelf);
        // The player goes from 10 to 60 coins, which covers the price of 50, so the pad appears
        // and the arrow moves to it.
        world.PickUp(world.BaseCoins, 50d);
        Assert.True(world.BigHeapPad.SceneObject.ActiveSelf);
        Assert.Equal((world.BigHeapPad.Transform, "Arrow_OwnHeap_Hint"), world.Arrow);
        // Half the price raises the level from 0 to 0.5, which doesn't count as owned. The second
        // half brings it to 1 and ends the lesson.
        world.Pay(world.BigHeap, 0.5);
        Assert.False(scenario.IsFinished.Value);
        world.Pay(world.BigHeap, 0.5);
        Assert.True(scenario.IsFinished.Value);
        Assert.Empty(world.Arrows);
        Assert.Empty(world.Fixture.Log.Errors);
    }

    [Fact]
    public void A_player_who_can_pay_is_given_nothing_and_led_straight_to_the_pad()
    {
        world.Coins.Value = 60d;
        world.Start(OwnHeap());
        Assert.Equal(0, CoinsLyingAtBase);
        Assert.Equal((world.BigHeapPad.Transform, "Arrow_OwnHeap_Hint"), world.Arrow);
    }

    [Fact]
    public void The_robot_appears_with_its_hint_and_the_view_on_it_then_its_price_is_given_at_the_base_and_the_arrow_leads_to_its_pad()
    {
        world.Start(new HowToOwnVacuumBot { startCondition = new ScenarioCompleted("Nothing"), pathVacuumBot = "VacuumBot" });
        Assert.False(world.Robot.SceneObject.ActiveSelf);
        Assert.False(world.RobotPad.SceneObject.ActiveSelf);
        world.Fixture.Quit();

        var scenario = world.Start(OwnRobot());
        Assert.True(world.Robot.SceneObject.ActiveSelf && world.RobotPad.SceneObject.ActiveSelf);
        var hint = Assert.IsType<HintWindow>(world.Top<HintWindow>());
        var focus = Assert.Single(world.Fixture.Tutorial.Hints.OfType<CameraFocusHint>());
        Assert.Same(world.Robot.Transform, focus.virtualCamera!.Follow);
        // No arrow shows while the hint window is open; the coins and the arrow to them are
        // checked only after it closes.
        Assert.Empty(world.Arrows);

        hint.Close();
        world.Step(2);
        Assert.False(focus.virtualCamera.Enabled);
        Assert.True(CoinsLyingAtBase > 0);
        Assert.Equal((world.BaseCoins.GetPlacement("Coins").Place, "Arrow_TakeMoney_Hint"), world.Arrow);
        // Starting from 0 coins, 30 is exactly the robot's price, so the arrow moves on to its
        // pad.
        world.PickUp(world.BaseCoins, 30d);
        Assert.Equal((world.RobotPad.Transform, "Arrow_OwnVacuumBot_Hint"), world.Arrow);
        world.Pay(world.Robot, 1d);
        Assert.True(scenario.IsFinished.Value);
        Assert.Empty(world.Arrows);
        Assert.Empty(world.Fixture.Log.Errors);
    }

    [Fact]
    public void A_robot_bought_in_its_upgrades_window_is_pointed_at_then_its_first_upgrade_is_tapped_for_free()
    {
        // Rover has no pad to pay at: its motor is upgraded in a window, so the arrow leads to the
        // robot itself and the lesson ends with that upgrade.
        var scenario = world.Start(OwnRobot("Rover"));
        world.Top<HintWindow>()!.Close();
        world.Step(2);
        Assert.Equal((world.Rover.Transform, "Arrow_OwnVacuumBot_Hint"), world.Arrow);

        var panel = OpenUpgrades(world.RoverGrades);
        Assert.Empty(world.Arrows);
        Assert.IsType<FreeWealth>(panel.UpgradeButton!.Wealth);
        Assert.Same(panel.UpgradeButton.Transform, world.Finger());
        panel.UpgradeButton.Button!.Click();
        world.Step(2);
        Assert.Equal(1, panel.Grade!.Level);
        // The upgrade is priced at 25 coins and the player has 0, so reaching level 1 with the
        // balance unchanged shows that nothing was charged.
        Assert.Equal(0d, world.Coins.Value);
        Assert.True(scenario.IsFinished.Value);
        Assert.Empty(world.Fixture.Log.Errors);
    }

    /// <summary>
    /// Sign and Board exist in the scene but lack the component the lesson looks for, so these rows
    /// test a missing component rather than a wrong path. The last row leaves out the hint template
    /// instead.
    /// </summary>
    public static TheoryData<Scenario, string> MissingObjects => new()
    {
        { OwnHeap(heap: "Sign"), "HowToOwnHeap: heap at 'Sign' is not gradable" },
        { OwnHeap(home: "Board"), "HowToOwnHeap: resource spawner at 'Board' not found" },
        { OwnRobot(robot: "Sign"), "HowToOwnVacuumBot: vacuum bot is missing GradableEntityBehaviour at 'Sign'" },
        { OwnRobot(hint: false), "HowToOwnVacuumBot: no hint window" },
    };

    [Theory]
    [MemberData(nameof(MissingObjects))]
    public void A_lesson_that_misses_what_it_sells_fails_naming_it(Scenario scenario, string message)
    {
        world.Start(scenario);
        // The null check lets one test body serve rows that open no hint window as well as those
        // that do, where the lesson may need it closed to go on.
        world.Top<HintWindow>()?.Close();
        world.Step(2);
        Assert.Equal(message, world.Failure().Message);
        Assert.False(scenario.IsFinished.Value);
    }

    [Fact]
    public void A_heap_owned_already_has_no_price_to_teach()
    {
        // The heap's price table is 0, 50, so at level 1 no further entry is left to teach.
        world.BigHeap.SelfGrade!.LevelStat.Value = 1d;
        var scenario = world.Start(OwnHeap());
        Assert.Equal("HowToOwnHeap: heap at 'BigHeap' has no next price", world.Failure().Message);
        Assert.False(scenario.IsFinished.Value);
    }

    [Fact]
    public void The_finger_taps_the_upgrades_button_then_the_first_upgrade_which_is_free_and_the_hint_shows_only_once()
    {
        // Five coins are fewer than the 40 the first cargo upgrade costs, so the purchase below
        // can only succeed if it is free, and the balance must still be 5 at the end.
        world.Coins.Value = 5d;
        var scenario = world.Start(Upgrade());
        var button = world.Fixture.HudPart("Level");
        Assert.True(TutorialFixture.IsShown(button));
        Assert.Same(button, world.Finger());

        var panel = OpenUpgrades();
        Assert.IsType<FreeWealth>(panel.UpgradeButton!.Wealth);
        var hint = Assert.IsType<HintWindow>(world.Top<HintWindow>());
        // The finger is hidden while the hint covers the window. Pointing looks at once, whereas
        // Finger first runs 30 frames.
        Assert.Null(world.Fixture.Pointing());
        hint.Close();
        Assert.Same(panel.UpgradeButton.Transform, world.Finger());

        // closed without buying: back to the upgrades button; opened again, no hint
        world.Top<Modal>()!.DisappearInstant();
        Assert.Same(button, world.Finger());
        // Opening the window again gives a new panel, so the variable is reassigned; the click and
        // the level check must use this one, not the panel of the closed window.
        panel = OpenUpgrades();
        Assert.Null(world.Top<HintWindow>());
        Assert.Same(panel.UpgradeButton!.Transform, world.Finger());
        panel.UpgradeButton.Button!.Click();
        world.Step(2);
        Assert.Equal(1, panel.Grade!.Level);
        Assert.Equal(5d, world.Coins.Value);
        Assert.True(scenario.IsFinished.Value);
        Assert.Empty(world.Fixture.Log.Errors);
    }
}
