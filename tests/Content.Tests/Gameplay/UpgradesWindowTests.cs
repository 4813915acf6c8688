/*
 * Drives the upgrades windows of the player and of the robots by simulated taps and walking, then
 * checks coins, levels, labels and log lines together. Each test starts its own GameplayRun on a
 * private folder and steps frames after each input, because a tap or a change of ownership takes
 * effect as frames pass. The bottom entry of the modal stack is the head-up display, so a stack of
 * one means that no window is open. Two tests hand the buying to the automatic player and judge it
 * by the levels, the coins left and the messages it logs.
 */
using System.Numerics;
using Content.Upgrades;
using Core.Modals;
using Core.Trade;
using Core.UI;
using Engine.Device;
using Engine.Injection;
using Engine.Logging;
using Engine.Scenes;
using Engine.UI;
using Game.Hud;
using Game.Scenes;
using Game.Upgrades;
using Game.World;

namespace Content.Tests.Gameplay;

/// <summary>The upgrades button, its badge and the player's upgrades window in the real gameplay scene, tapped like a person does.</summary>
public sealed class UpgradesWindowTests : IDisposable
{
    /// <summary>
    /// Press and release must carry the same pointer id to count as one tap, so both use this
    /// constant.
    /// </summary>
    private const int Finger = 2;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "heapsweep-upgrades-window-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingLogSink log = new();

    public UpgradesWindowTests()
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
    /// Resolved anew on each access, so it follows the scope of the run that is alive. It fails
    /// with a null reference when no run is.
    /// </summary>
    private static ModalsManager Modals => LifetimeScope.Find<UIScope>()!.Container!.Resolve<ModalsManager>();

    private static PlayableCharacterUpgradesButton UpgradesButton => LifetimeScope.Find<UIScope>()!.GetComponentInChildren<PlayableCharacterUpgradesButton>()!;

    /// <summary>A finger pressed on the centre of <paramref name="rect"/> in one frame and lifted in the next.</summary>
    private static void Tap(GameplayRun run, Transform rect)
    {
        var corners = ((RectTransform)rect).GetWorldCorners();
        // Corners 0 and 2 lie diagonally opposite, so their average is the centre whatever the
        // size or pivot of the rectangle.
        var centre = (corners[0] + corners[2]) * 0.5f;
        run.Pad.PointerDown(Finger, new Vector2(centre.X, centre.Y));
        // The frame between press and release lets the interface see the finger down; the step
        // after the release lets it handle the click before the caller asserts.
        run.Host.Step();
        run.Pad.PointerUp(Finger, new Vector2(centre.X, centre.Y));
        run.Host.Step();
    }

    [Fact]
    public async Task Tapping_the_upgrades_button_opens_the_window_whose_buy_button_raises_the_cargo_capacity_that_the_cargo_bar_shows()
    {
        using var run = new GameplayRun(folder, log);
        var exchange = run.Scope.Container!.Resolve<Exchange>();
        var badge = UpgradesButton.GetComponent<Badge>()!;
        run.Host.Step();
        Assert.Equal(0, badge.MissCount);
        var fillLabel = Modals.Stack[0].GetComponent<CargoFillIndicator>()!.fillLabel!;
        // Compares just the capacity after the slash, so the amount carried does not matter.
        Assert.EndsWith("/20", fillLabel.Text);

        // capacity 20, power 25, move speed 30 and reach 40 coins: the badge counts what the coins pay for
        await exchange.EarnAsync(new StatWealth("Coins", 30));
        // 30 coins cover the prices 20, 25 and 30 but not 40, hence 3. The next 70 make 100, which
        // covers each of the four. Prices are compared with the balance one by one, not added up.
        Assert.Equal(3, badge.MissCount);
        await exchange.EarnAsync(new StatWealth("Coins", 70));
        Assert.Equal(4, badge.MissCount);

        Tap(run, UpgradesButton.Transform);
        run.Host.StepSeconds(0.3f);
        var window = Assert.IsType<PlayableCharacterUpgradesModal>(Modals.TopModal.Value!.GetComponent<PlayableCharacterUpgradesModal>());
        Assert.Equal(UpgradeWindows.PlayerName, window.Name);
        // Fixes the order of the rows as well as their ids, which the next line relies on when it
        // takes row 0 as the cargo capacity.
        Assert.Equal(["SpaceCapacity", "Power", "Radius", "MoveSpeed"], window.Panels.Select(p => p.Grade!.Id));
        var cargo = window.Panels[0];
        Assert.Equal(("Cargo capacity", "Level 0/9", "20", "30"), (Text(cargo.titleLabel!), Text(cargo.levelLabel!), cargo.valueCurrentLabel!.Text, cargo.valueNextLabel!.Text));

        Tap(run, cargo.UpgradeButton!.Transform);
        // One purchase seen from three sides: level 0 to 1, coins 100 - 20 = 80, and the capacity
        // in use from 20 to 30. The last shows that the grade reaches the cargo itself and not
        // just the label.
        Assert.Equal((1, 80d, 30d), (cargo.Grade!.Level, run.Coins, run.Cargo.SpaceCapacityTotal));
        Assert.EndsWith("/30", fillLabel.Text);
        Assert.Equal(("Level 1/9", "30", "45"), (Text(cargo.levelLabel!), cargo.valueCurrentLabel.Text, cargo.valueNextLabel.Text));
        Assert.Equal("50", ((InlineWealthIndicator)cargo.UpgradeButton.GetComponent<UpgradeWealthIndicator>()!.primaryPrice!).label!.Text);
        // The cargo price has risen to 50, and 80 coins still cover 50, 25, 30 and 40, so the
        // count stays at 4.
        Assert.Equal(4, badge.MissCount);
        // the row jumps with a coin's ring
        Assert.Equal(1, cargo.GetComponent<GradePanelFeedback>()!.Bumps);

        // a price the coins do not cover: the tap pays nothing and the level stays
        run.SceneStat("Coins").Value = 30;
        Assert.Equal(2, badge.MissCount);
        Tap(run, cargo.UpgradeButton.Transform);
        Assert.Equal((1, 30d), (cargo.Grade.Level, run.Coins));

        Tap(run, window.closeButton!.Transform);
        run.Host.StepSeconds(0.3f);
        Assert.Single(Modals.Stack);
        Assert.Empty(log.Errors);
        Assert.Empty(log.Exceptions);
    }

    /// <summary>
    /// The binding must have a target and it must be a TextLabel; anything else throws here. It
    /// reads the text as shown, after localization.
    /// </summary>
    private static string Text(Engine.Localization.LocalizedTextBinding binding) => ((TextLabel)binding.Target!).Text;

    [Fact]
    public void A_window_template_missing_from_its_path_is_logged_and_the_button_opens_nothing()
    {
        using var run = new GameplayRun(folder, log);
        var path = UpgradeWindows.PathOf<PlayableCharacterUpgradesModal>();
        Assert.Equal("Game/Upgrades/PlayableCharacterUpgradesModal", path);
        // Shows that the other window's template does load from its path, so the error expected
        // below comes from the one path replaced next.
        Assert.NotNull(run.Host.Runtime.Templates.Load<CommonGradesModal>(UpgradeWindows.PathOf<CommonGradesModal>()));
        // Replaces the window's template with a bare object. The path still leads to something,
        // but without the modal component, and that counts as not found.
        run.Host.Runtime.Templates.Register(path, SceneObject.CreateTemplate("Not a window"));

        Tap(run, UpgradesButton.Transform);
        Assert.Single(Modals.Stack);
        Assert.Equal(["Cannot find modal prefab at 'Game/Upgrades/PlayableCharacterUpgradesModal'"], log.Errors);
    }

    [Fact]
    public async Task The_automatic_player_buys_through_the_window_and_rests_when_the_window_does_not_open()
    {
        using var run = new GameplayRun(folder, log);
        var exchange = run.Scope.Container!.Resolve<Exchange>();
        var player = Game.Autoplay.AutoPlayer.Attach(run.Host.Runtime);
        // Kept so the test can read the goal's own purchase count. Single fails if the default
        // goals hold none or several of this type.
        var buying = player.Goals.OfType<Game.Autoplay.BuyUpgradeGoal>().Single();
        await exchange.EarnAsync(new StatWealth("Coins", 45));
        // capacity (20) and then power (25): the cheapest first, one at a time, the window closed after each
        run.StepUntil(() => buying.Bought == 2 && Modals.Stack.Count == 1, "two upgrades bought", gameSeconds: 10f);
        Assert.Equal((1, 1, 0d), (GradeLevel(run, "SpaceCapacity"), GradeLevel(run, "Power"), run.Coins));
        Assert.Equal(["Autoplay: bought SpaceCapacity level 1 for 20 Coins", "Autoplay: bought Power level 1 for 25 Coins"],
            log.Messages.Where(m => m.StartsWith("Autoplay: bought ", StringComparison.Ordinal)));

        run.Host.Runtime.Templates.Register(UpgradeWindows.PathOf<PlayableCharacterUpgradesModal>(), SceneObject.CreateTemplate("Not a window"));
        // 30 coins cover the move speed upgrade, so the goal has a reason to try the window that
        // can no longer open. Without them it would have nothing to buy and no warning would come.
        await exchange.EarnAsync(new StatWealth("Coins", 30));
        run.StepUntil(() => log.Warnings.Count > 0, "the automatic player to give up", gameSeconds: 5f);
        Assert.Equal(["Autoplay: the upgrades window did not open; no upgrades for 20 s"], log.Warnings);
        run.Host.StepSeconds(1f);
        // One second later the 20 second rest still holds, so another goal must have taken over
        // though the coins are there. The single error below confirms that the window was not
        // tried again.
        Assert.IsNotType<Game.Autoplay.BuyUpgradeGoal>(player.Current);
        Assert.Equal(2, buying.Bought);
        Assert.Equal(["Cannot find modal prefab at 'Game/Upgrades/PlayableCharacterUpgradesModal'"], log.Errors);
    }

    [Fact]
    public void Standing_on_an_owned_robots_dock_opens_its_upgrades_window_whose_buy_button_raises_the_robots_power()
    {
        using var run = new GameplayRun(folder, log);
        // Robots share an id and are told apart by rank, so both are needed for Single to find
        // exactly one.
        var robot = run.Scene.GetComponentsInChildren<Game.Entities.Entity>().Single(e => e.Id == Content.Building.VacuumBotBuilder.VacuumBotId && e.Rank == 1);
        // The spot is hidden until the robot is owned, so the search has to include inactive
        // objects.
        var spot = robot.GetComponentInChildren<Game.Intents.ProximityIntentShowUpgradesModal>(includeInactive: true)!;
        run.Host.Step(2);
        // not owned: no window to offer
        Assert.False(spot.SceneObject.ActiveInHierarchy);
        Assert.True(robot.TryGetBehaviour<GradableEntityBehaviour>(out var gradable));
        // Level 1 of the robot's own grade is what makes it owned. Setting it directly skips the
        // purchase, and the half second after it lets the spot appear.
        gradable.SelfGrade!.LevelStat.Value = 1;
        run.Host.StepSeconds(0.5f);
        Assert.True(spot.SceneObject.ActiveInHierarchy);

        run.WalkUntil(Content.Scenes.GameplayZones.FieldDock, 0.3f, () => spot.Player != null, "the player on the robot's dock");
        // Being on the dock is not enough at once: the window is awaited for up to 5 seconds of
        // game time after the spot has noticed the player.
        run.StepUntil(() => Modals.TopModal.Value?.GetComponent<CommonGradesModal>() != null, "the robot's upgrades window", gameSeconds: 5f);
        var window = Modals.TopModal.Value!.GetComponent<CommonGradesModal>()!;
        run.Host.StepSeconds(0.3f);
        Assert.Equal("Vacuum robot", Text(window.entityNameLabel!));
        // Sorted before comparing, so this test does not depend on the order of the rows and finds
        // the power row by its id.
        Assert.Equal(["MoveSpeed", "Power", "Radius", "SpaceCapacity"], window.Panels.Select(p => p.Grade!.Id).Order());
        var power = window.Panels.Single(p => p.Grade!.Id == "Power");
        Assert.Equal(("Vacuum power", "1.5", "2.0"), (Text(power.titleLabel!), power.valueCurrentLabel!.Text, power.valueNextLabel!.Text));

        run.SceneStat("Coins").Value = 100;
        Tap(run, power.UpgradeButton!.Transform);
        var impactor = robot.GetComponentInChildren<Impactor>()!;
        // 100 - 60 leaves 40 coins, and the power goes from 1.5 to 2.0. It is read from the
        // Impactor to prove that the robot itself got stronger.
        Assert.Equal((1, 40d, 2d), (power.Grade!.Level, run.Coins, impactor.Power!.Value));
        Tap(run, window.closeButton!.Transform);
        run.Host.StepSeconds(0.3f);
        Assert.Single(Modals.Stack);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Stepping_back_onto_a_robots_dock_while_its_window_is_open_keeps_that_window_and_the_second_robot_of_the_backyard_opens_its_own()
    {
        using var run = new GameplayRun(folder, log);
        var robot = OwnedRobot(run, Content.Building.VacuumBotBuilder.VacuumBotId, 1);
        var spot = robot.GetComponentInChildren<Game.Intents.ProximityIntentShowUpgradesModal>()!;
        run.WalkUntil(Content.Scenes.GameplayZones.FieldDock, 0.3f, () => spot.Player != null, "the player on the robot's dock");
        run.StepUntil(() => Modals.TopModal.Value?.GetComponent<CommonGradesModal>() != null, "the robot's upgrades window", gameSeconds: 5f);
        var window = Modals.TopModal.Value!.GetComponent<CommonGradesModal>()!;
        // off the dock and on again, the window still open: it is left as it is (its panels hold their grades)
        run.WalkUntil(Content.Scenes.GameplayZones.FieldDock + new Vector3(3f, 0f, 0f), 0.3f, () => spot.Player is null, "the player off the dock");
        run.WalkUntil(Content.Scenes.GameplayZones.FieldDock, 0.3f, () => spot.Player != null, "the player on the dock again");
        run.Host.StepSeconds(2f);
        // The head-up display and one window. A second window opened by the return would make
        // three, and a replaced one would fail the Same check below.
        Assert.Equal(2, Modals.Stack.Count);
        Assert.Same(window, Modals.TopModal.Value!.GetComponent<CommonGradesModal>());
        Assert.Equal(4, window.Panels.Count(p => p.Grade != null));
        Assert.Empty(log.Exceptions);
        Tap(run, window.closeButton!.Transform);
        run.Host.StepSeconds(0.3f);

        // the backyard's second robot: its own entity, its own name and grades (not those of the robot beside it)
        var second = OwnedRobot(run, Content.Scenes.GameplayZones.YardBotId, Content.Scenes.GameplayZones.SecondBackyardBotRank);
        // The rank 2 vacuum robot is the neighbour whose grades could be picked up by mistake.
        // Having both sets lets the test prove that they are separate objects.
        var first = run.Scene.GetComponentsInChildren<Game.Entities.Entity>().Single(e => e.Id == Content.Building.VacuumBotBuilder.VacuumBotId && e.Rank == 2);
        Assert.True(second.TryGetBehaviour<GradableEntityStatsBehaviour>(out var secondGrades));
        Assert.True(first.TryGetBehaviour<GradableEntityStatsBehaviour>(out var firstGrades));
        Assert.NotSame(firstGrades, secondGrades);
        var secondSpot = second.GetComponentInChildren<Game.Intents.ProximityIntentShowUpgradesModal>()!;
        // Moves the agent straight to the spot, since the route there is not under test.
        run.Player.GetComponent<Engine.Navigation.NavMeshAgent>()!.Warp(secondSpot.Transform.Position);
        run.StepUntil(() => Modals.TopModal.Value?.GetComponent<CommonGradesModal>() != null, "the second robot's upgrades window", gameSeconds: 5f);
        var yard = Modals.TopModal.Value!.GetComponent<CommonGradesModal>()!;
        run.Host.StepSeconds(0.3f);
        Assert.Equal("Yard robot", Text(yard.entityNameLabel!));
        // Checks the grade objects themselves and not their ids, because both robots may have
        // grades with the same ids.
        Assert.All(yard.Panels, p => Assert.Contains(p.Grade!, secondGrades.Grades));
        Assert.Empty(log.Errors);
    }

    /// <summary>The robot's entity of that id and rank, owned, with its upgrades spot shown.</summary>
    private static Game.Entities.Entity OwnedRobot(GameplayRun run, string id, int rank)
    {
        var robot = run.Scene.GetComponentsInChildren<Game.Entities.Entity>().Single(e => e.Id == id && e.Rank == rank);
        Assert.True(robot.TryGetBehaviour<GradableEntityBehaviour>(out var gradable));
        gradable.SelfGrade!.LevelStat.Value = 1;
        run.Host.StepSeconds(0.5f);
        return robot;
    }

    [Fact]
    public void Autoplay_walks_to_an_owned_robots_dock_and_buys_the_upgrades_its_coins_pay_for_there_cheapest_first()
    {
        using var run = new GameplayRun(folder, log);
        var robot = OwnedRobot(run, Content.Building.VacuumBotBuilder.VacuumBotId, 1);
        // the player's own upgrades all bought: only the robot's are left
        foreach (var grade in run.Player.GetComponent<GradableEntityStatsBehaviour>()!.Grades) grade.Level = grade.LevelMax;
        run.SceneStat("Coins").Value = 100;
        // With these two goals in place of the default ones, the route and the spending come from
        // the buying goal under test.
        Game.Autoplay.AutoPlayer.Attach(run.Host.Runtime, [new Game.Autoplay.BuyUpgradeGoal(), new Game.Autoplay.IdleGoal()]);
        Assert.True(robot.TryGetBehaviour<GradableEntityStatsBehaviour>(out var grades));
        int Level(string id) => grades.Grades.Single(g => g.Id == id).Level;
        // move speed 40, then cargo capacity 50: 10 coins left, which pay for nothing more
        run.StepUntil(() => Level("MoveSpeed") == 1 && Level("SpaceCapacity") == 1, "the robot's upgrades bought", gameSeconds: 30f);
        run.StepUntil(() => Modals.Stack.Count == 1, "the robot's window closed", gameSeconds: 5f);
        // 100 - 40 - 50 leaves 10. The levels of power and radius must still be 0, which shows
        // that the buying stopped when the coins ran short.
        Assert.Equal((10d, 0, 0), (run.Coins, Level("Power"), Level("Radius")));
        Assert.Contains(log.Messages, m => m == "Autoplay: buying MoveSpeed level 1 of Root/Gameplay/Field/VacuumBot at its dock");
        Assert.Contains(log.Messages, m => m == "Autoplay: bought SpaceCapacity level 1 for 50 Coins for Root/Gameplay/Field/VacuumBot");
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Gives -1 when the player has no such grade, a value no real level takes, so a wrong id fails
    /// the comparison instead of passing as level 0.
    /// </summary>
    private static int GradeLevel(GameplayRun run, string statId) =>
        run.Player.GetComponent<GradableEntityStatsBehaviour>()!.TryGetGrade(statId, out var grade) ? grade.Level : -1;
}
