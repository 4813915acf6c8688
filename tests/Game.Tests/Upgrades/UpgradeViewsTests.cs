/*
 * Drives the upgrade window, its grade panels and the upgrades badge through real injection,
 * trading and localization. Build comes first in a test: it sets up config, stats, entities and
 * the container that the rest relies on. Window then makes a template and Show instantiates it in
 * a child scope holding the player's grades, after which a test clicks buttons or changes stats
 * and reads the labels. The string database is a static setting shared with other code, so it is
 * swapped in the constructor and put back in Dispose.
 */
using Core.PropertyTree;
using Core.Stats;
using Core.Trade;
using Core.UI;
using Engine.Assets;
using Engine.Injection;
using Engine.Localization;
using Engine.Scenes;
using Engine.UI;
using Game.Characters;
using Game.Entities;
using Game.Hud;
using Game.Tests.Entities;
using Game.Upgrades;
using static Game.Tests.Entities.EntityWorld;

namespace Game.Tests.Upgrades;

/// <summary>
/// The upgrade windows' panels and the upgrades badge over a player with three upgradable stats: cargo capacity
/// 20/30/45 for 50 and 120 coins, vacuum power 1/2/3 for 5 and 10, vacuum radius 1.5/2 for 40. The coins are the
/// scene entity's, paid through a started exchange.
/// </summary>
public sealed class UpgradeViewsTests : IDisposable
{
    private readonly EntityWorld world = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the database that was set
    /// before the test replaces it.
    /// </summary>
    private readonly StringDatabase previousStrings = LocalizationSettings.Database;
    /// <summary>
    /// These four fields stay null until Build has run; a test that skips it fails on the first use
    /// of any of them.
    /// </summary>
    private SceneEntity scene = null!;
    private Entity player = null!;
    private GradableEntityStatsBehaviour grades = null!;
    private DependencyScope container = null!;

    public UpgradeViewsTests()
    {
        var strings = new StringDatabase(Path.Combine(Path.GetTempPath(), "heapsweep-no-strings"));
        // The keys for stat titles join the config node and the stat id with an underscore, as in
        // Cargo_SpaceCapacity, and the entity name is looked up by its id. The texts differ from
        // the ids, so an assertion on a label proves that the lookup took place.
        strings.AddTable(new StringTable(StringDatabase.DefaultTableName, "en", new Dictionary<string, string>
        {
            ["Cargo_SpaceCapacity"] = "Cargo capacity",
            ["Vacuum_Power"] = "Power",
            ["Vacuum_Radius"] = "Reach",
            ["Player"] = "You",
            ["Levels"] = "Level {0}/{1}",
        }));
        LocalizationSettings.Database = strings;
    }

    public void Dispose()
    {
        world.Dispose();
        // Without this step the test strings would stay in the static setting for whatever test
        // runs next.
        LocalizationSettings.Database = previousStrings;
    }

    /// <summary>
    /// Only makes sure that the player has the capacity stat. The class shares its name with the
    /// config node that holds the upgrades, and its default of 20 equals the value at level 0.
    /// </summary>
    private sealed class Cargo : EntityBehaviour
    {
        public override Severity ConfigSeverity => Severity.Optional;
        protected override void Start() => RequireStat("SpaceCapacity", 20d);
    }

    private sealed class Vacuum : EntityBehaviour
    {
        public override Severity ConfigSeverity => Severity.Optional;

        protected override void Start()
        {
            RequireStat("Power", 1d);
            RequireStat("Radius", 1.5d);
        }
    }

    /// <summary>
    /// The two arrays run in parallel by level: index 0 is the level the player starts with and
    /// costs nothing, index 1 is the value and price of the first upgrade.
    /// </summary>
    private static PropertyTreeNumbersList Upgradable(string id, double[] values, double[] coins)
    {
        var node = Numbers(id, values);
        PropertyTreeUtility.TryInsertSorted(node, Node(Grade.IdGrades, Numbers("Coins", coins)));
        return node;
    }

    private IStat Coins => scene.GetOrCreate("Coins", out _);

    private void Build(double coins)
    {
        var root = Node(" ", Node("Player",
            Node("Cargo", Upgradable("SpaceCapacity", [20, 30, 45], [0, 50, 120])),
            Node("Vacuum", Upgradable("Power", [1, 2, 3], [0, 5, 10]), Upgradable("Radius", [1.5, 2], [0, 40]))));
        root.UpdateParent(null);
        // Config and stat descriptions are in place before the entities are added and activated,
        // since the behaviours and views read from them.
        world.Config = root;
        world.Stats = DataAsset.Create<StatsInfo>(i =>
        {
            // Only Power gets a sprite, and neither capacity nor radius is described here, which
            // gives the icon test both a panel with an icon and one without.
            i.stats = [new StatInfo("Coins", StatInfo.NumberFormat.Precision0), new StatInfo("Power", StatInfo.NumberFormat.Precision1, SpriteSheet.Default.Get("star"))];
            i.groups = [new StatsGroupInfo(PlayableCharacterUpgradesBadge.ResourcesGroup, ["Coins"])];
        });

        scene = AddEntity<SceneEntity>("Scene");
        player = AddEntity<Entity>("Player", scene.Transform);
        player.SceneObject.AddComponent<Cargo>();
        player.SceneObject.AddComponent<Vacuum>();
        grades = player.SceneObject.AddComponent<GradableEntityStatsBehaviour>();
        var playable = player.SceneObject.AddComponent<PlayableCharacter>();
        container = world.Container(scene, b =>
        {
            // The coins live on the scene entity, so that entity is registered as the stats
            // manager of the container.
            b.RegisterInstance(scene).As<IStatsManager>();
            b.RegisterInstance(playable);
            b.RegisterInstance(new InputController(world.Host.Runtime.Input));
            b.RegisterInstance(DataAsset.Create<StyleInfo>());
            b.RegisterExchange();
        });
        world.Activate(scene.SceneObject, container);
        // The balance is written after activation, when the scene entity and the exchange are
        // running.
        Coins.Value = coins;
    }

    /// <summary>A window template with a panel template of every label and a buy button.</summary>
    private static CommonGradesModal Window(string[]? order = null, string[]? exclude = null)
    {
        var panelRoot = SceneObject.CreateTemplate("Panel", new RectTransform());
        var panel = panelRoot.AddComponent<GradePanel>();
        panel.icon = Child<Image>(panelRoot, "Icon");
        panel.titleLabel = Child<LocalizedTextBinding>(panelRoot, "Title");
        panel.levelLabel = Child<LocalizedTextBinding>(panelRoot, "Level");
        panel.levelLabel.SetEntry("Levels");
        // The label template carries both variables from the start, so a panel only has to fill in
        // the current and the last level for a text such as Level 0/2.
        panel.levelLabel.StringReference.Add(GradePanel.LevelVariable, new IntVariable());
        panel.levelLabel.StringReference.Add(GradePanel.LevelMaxVariable, new IntVariable());
        panel.valueCurrentLabel = Child<TextLabel>(panelRoot, "Value");
        panel.valueNextLabel = Child<TextLabel>(panelRoot, "Next");
        var buy = Child<Button>(panelRoot, "Buy");
        // The trade button sits on the same object as the plain button, whose click starts the
        // trade.
        panel.upgradeButton = buy.SceneObject.AddComponent<TradeButton>();

        var root = SceneObject.CreateTemplate("Upgrades", new RectTransform());
        var window = root.AddComponent<CommonGradesModal>();
        window.gradePanelTemplate = panel;
        window.gradesPlace = (RectTransform)Child<RectTransform>(root, "Place").Transform;
        window.entityNameLabel = Child<LocalizedTextBinding>(root, "Name");
        window.gradesOrder = order ?? [];
        window.excludeGradeIds = exclude ?? [];
        return window;
    }

    /// <summary>
    /// Adds a named child object and returns its component of the wanted type, making one only if
    /// the object has none yet.
    /// </summary>
    private static T Child<T>(SceneObject parent, string name) where T : Component, new()
    {
        var obj = new SceneObject(name, parent.Transform, new RectTransform());
        // A localized text needs something to write into, so the label is added to the same object
        // first and set as its target. The next line then finds this binding instead of adding a
        // second one without a target.
        if (typeof(T) == typeof(LocalizedTextBinding)) obj.AddComponent<LocalizedTextBinding>().Target = obj.AddComponent<TextLabel>();
        return obj.GetComponent<T>() ?? obj.AddComponent<T>();
    }

    /// <summary>Shows the window for the player's grades, as the modal stack does: its argument in a child scope.</summary>
    private CommonGradesModal Show(CommonGradesModal template)
    {
        var scope = container.CreateScope(b => b.RegisterInstance(grades), "window");
        var window = scope.Instantiate(template);
        // One step lets the new window start before a test reads its panels.
        world.Host.Step();
        return window;
    }

    [Fact]
    public void A_window_shows_its_ordered_grades_first_then_the_others_in_the_entitys_order_and_leaves_out_the_excluded()
    {
        Build(coins: 0);
        Assert.Equal(["SpaceCapacity", "Power", "Radius"], grades.Grades.Select(g => g.Id));

        // Both lists use another letter case than the stat ids, so the test also shows that the
        // ids are matched without regard to case.
        var window = Show(Window(order: ["radius"], exclude: ["POWER"]));
        Assert.Equal(["Radius", "SpaceCapacity"], window.Panels.Select(p => p.Grade!.Id));
        Assert.Equal(window.gradesPlace, window.Panels[0].Transform.Parent);
        Assert.Equal("You", Text(window.entityNameLabel!));
        // A grade missing from the order list gets the largest priority number, which puts it
        // behind the listed ones; among such grades the entity's own order remains.
        Assert.Equal(int.MaxValue, window.GetPriority(grades.Grades[0]));
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void A_window_injected_again_from_its_own_scope_keeps_its_panels_grades_and_logs_nothing()
    {
        // a unique window shown again while it is open is injected again from the window's scope, without the grades
        Build(coins: 0);
        var window = Show(Window());
        // The list must be filled now. A lazy query would be evaluated only after the second
        // injection and would then be compared with itself.
        var before = window.Panels.Select(p => p.Grade).ToList();
        var again = container.CreateScope(b => b.RegisterInstance(grades), "window again");
        again.InjectHierarchy(window.SceneObject);

        Assert.Equal(before, window.Panels.Select(p => p.Grade));
        Assert.Empty(world.Log.Errors);
        // each panel's resolver is no scope of its own, and a panel alone in a scope without a grade says what it lacks
        Assert.DoesNotContain(container.Children, c => c.Name.EndsWith("/SpaceCapacity", StringComparison.Ordinal));
        var lone = new GradePanel();
        var error = Assert.Throws<ResolutionException>(() => again.Inject(lone));
        Assert.Contains(nameof(StatGrade), error.Message);
    }

    [Fact]
    public void A_panel_shows_the_values_level_and_price_and_a_paid_purchase_raises_the_level_while_a_refused_one_does_not()
    {
        // 40 coins are less than the 50 asked, so the first click is refused and must change
        // neither the level nor the balance.
        Build(coins: 40);
        var panel = Show(Window()).Panels[0];
        var (button, grade) = (panel.UpgradeButton!, panel.Grade!);
        var results = new List<bool>();
        button.Traded += (_, success) => results.Add(success);
        // Reads the labels anew at each call. The test takes no world step between a change and
        // the next reading, so the panel has to react to the stat changes themselves.
        string Shown() => $"{Text(panel.titleLabel!)}, {Text(panel.levelLabel!)}: {panel.valueCurrentLabel!.Text} -> {panel.valueNextLabel!.Text} for {button.Wealth}";

        Assert.Equal("Cargo capacity, Level 0/2: 20 -> 30 for Coins 50", Shown());
        button.Button!.Click();
        Assert.Equal([false], results);
        Assert.Equal((0, 40d), (grade.Level, Coins.Value));

        Coins.Value = 200;
        button.Button.Click();
        // The purchase takes 50 of the 200 coins and raises the level, which moves the shown
        // values on to 30 and 45.
        Assert.Equal((1, 150d), (grade.Level, Coins.Value));
        Assert.Equal("Cargo capacity, Level 1/2: 30 -> 45 for Coins 120", Shown());

        // a paid fraction leaves the value and lowers what is left to pay
        grade.LevelStat.Value = 1.5;
        Assert.Equal("Cargo capacity, Level 1/2: 30 -> 45 for Coins 60", Shown());

        button.Button.Click();
        // Paying the remaining 60 completes the level: the stat goes from 1.5 to exactly 2, not
        // 2.5. With no further price the button disappears and the next value shows the last one.
        Assert.Equal(2d, grade.LevelStat.Value);
        Assert.False(button.SceneObject.ActiveSelf);
        Assert.Equal("45", panel.valueNextLabel!.Text);
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void A_panel_takes_its_icon_from_the_stats_description()
    {
        Build(coins: 0);
        // Power is put first so that its panel is at index 0; the panel after it belongs to the
        // capacity, which has no description and so no sprite.
        var window = Show(Window(order: ["Power"]));
        Assert.Equal("star", window.Panels[0].icon!.Sprite!.Name);
        Assert.Null(window.Panels[1].icon!.Sprite);
    }

    private static string Text(LocalizedTextBinding binding) => ((TextLabel)binding.Target!).Text;

    [Fact]
    public void The_upgrades_badge_counts_the_next_levels_the_coins_pay_for_as_coins_and_levels_change()
    {
        Build(coins: 0);
        var obj = new SceneObject("Button", null, new RectTransform());
        // The object stays inactive while the badge, its label and the counter are added, so that
        // none of them starts before the others exist.
        obj.SetActive(false);
        var badge = obj.AddComponent<Badge>();
        badge.label = obj.AddComponent<TextLabel>();
        var counter = obj.AddComponent<PlayableCharacterUpgradesBadge>();
        world.Activate(obj, container);
        Assert.Equal(0, badge.MissCount);

        // power 5, radius 40, capacity 50
        Coins.Value = 45;
        // 45 covers 5 and 40 but not 50.
        Assert.Equal(2, badge.MissCount);
        Coins.Value = 50;
        // Having exactly the price is enough. Each price is compared with the whole balance and
        // not with their sum, since 50 coins could not buy all three for 95.
        Assert.Equal(3, badge.MissCount);
        // power at level 1 costs 10 next, capacity at its last level costs nothing more
        grades.Grades[1].Level = 1;
        grades.Grades[0].Level = 2;
        // Power now asks 10 and radius still asks 40, both within 50; the capacity at its last
        // level no longer counts.
        Assert.Equal(2, badge.MissCount);
        Coins.Value = 9;
        Assert.Equal(0, badge.MissCount);
        Assert.Equal("0", badge.label.Text);
        Assert.Same(grades, counter.Upgradable);
        Assert.Empty(world.Log.Errors);
    }
}
