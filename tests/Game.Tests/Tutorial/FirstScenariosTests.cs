/*
 * Checks the opening scenarios of the tutorial one by one: their hints, the interface parts they
 * hide and reveal, when they finish, and the message they fail with when a scene object is
 * missing. The constructor builds the services and then the scene, and injects the scene before
 * switching it on. Start runs a scenario in a scope below that one, with the scene and the player
 * registered. Stats and the paths made of entity ids link test and scenario: a test writes a stat,
 * steps the host and looks at the hints.
 */
using Core.Conditions;
using Core.Persistence;
using Core.PropertyTree;
using Core.Stats;
using Engine.Assets;
using Engine.Injection;
using Engine.Rendering;
using Engine.Scenes;
using Game.Characters;
using Game.Entities;
using Game.Tutorial;

namespace Game.Tests.Tutorial;

/// <summary>
/// The first scenarios in a small scene: Gameplay / Base / Converter and Gameplay / Player (a playable character
/// without a cargo), the interface scope below the scene's, and the path template of the tutorial.
/// </summary>
public sealed class FirstScenariosTests : IDisposable
{
    private readonly TutorialFixture fixture = new();
    private readonly DependencyScope sceneScope;
    private readonly SceneEntity scene;
    private readonly Entity converter;
    private readonly PlayableCharacter player;
    private readonly Entity board;

    public FirstScenariosTests()
    {
        var stats = DataAsset.Create<StatsInfo>(info => info.stats = [new StatInfo("Coins", StatInfo.NumberFormat.Precision0)]);
        var states = new Dictionary<string, State>();
        sceneScope = fixture.Host.Runtime.Services.CreateScope(builder =>
        {
            builder.RegisterInstance(stats);
            builder.RegisterInstance(new PropertyTree(" ")).As<IPropertyTree>();
            // The factory hands out one state per name, whatever the type, and keeps it in the
            // dictionary. Two requests for the same name therefore share a state, and a null name
            // is filed under the empty string.
            builder.Register<StateFactory>(_ => (type, name) => states.TryGetValue(name ?? "", out var s) ? s : states[name ?? ""] = new SceneState(), Lifetime.Singleton);
            builder.RegisterInstance(new InputController(fixture.Host.Runtime.Input));
            builder.RegisterInstance(DataAsset.Create<Core.Trade.ExchangeConfig>(c => c.brokers = [new Core.Trade.FreeBrokerConfig(), new Core.Trade.StatsBrokerConfig()]));
            builder.Register<Core.Trade.Exchange>(Lifetime.Singleton);
        }, "scene");
        var sceneObject = new SceneObject("Gameplay");
        // The scene object stays inactive while it is assembled, so that its components come to
        // life after InjectHierarchy has given them their services. Activating it earlier would
        // run them without these.
        sceneObject.SetActive(false);
        scene = sceneObject.AddComponent<SceneEntity>();
        scene.Init("Gameplay", 0);
        var home = Child("Base", scene.Transform);
        converter = Child("Converter", home.Transform);
        board = Child("Board", scene.Transform);
        var playerEntity = Child("Player", scene.Transform);
        player = playerEntity.SceneObject.AddComponent<PlayableCharacter>();
        sceneScope.InjectHierarchy(sceneObject);
        sceneObject.SetActive(true);

        var path = SceneObject.CreateTemplate("Path Hint");
        // The hint needs its line renderer, and the arrow below its body, before it is registered
        // as a template for the scenarios to copy.
        path.AddComponent<PathHint>().line = path.AddComponent<LineRenderer>();
        fixture.Templates.Add(path.GetComponent<PathHint>()!);
        var arrow = SceneObject.CreateTemplate("Arrow");
        arrow.AddComponent<DirectionArrowHint>().body = new SceneObject("Body", arrow.Transform).Transform;
        fixture.Templates.Add(arrow.GetComponent<DirectionArrowHint>()!);
    }

    /// <summary>
    /// The id given to Init is a segment of the paths the scenarios use: Converter below Base is
    /// found as Base/Converter.
    /// </summary>
    private static Entity Child(string id, Transform parent)
    {
        var entity = new SceneObject(id, parent).AddComponent<Entity>();
        entity.Init(id, 0);
        return entity;
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// The scenario's scope has the scene scope as parent, so services registered in the
    /// constructor resolve there too, next to the scene and the player added here.
    /// </summary>
    private void Start(Scenario scenario) => fixture.Start([scenario], configure: b =>
    {
        b.RegisterInstance(scene).AsSelf();
        b.RegisterInstance(player);
    }, parent: sceneScope);

    /// <summary>
    /// Searched anew on each read, so it turns null once the scenario has removed its path.
    /// </summary>
    private PathHint? Path => scene.GetComponentInChildren<PathHint>();

    [Fact]
    public void Delivering_draws_the_way_to_the_converter_reveals_the_coins_and_ends_with_the_first_coins()
    {
        // Both interface parts are hidden at the start. Coins is also named by baseMarkPath and
        // comes back during the lesson, whereas Level has to wait until the scenario has finished.
        var deliver = new HowToDeliverResources
        {
            startCondition = new Always(),
            botherUI = [new Scenario.DisplayViaScale("Coins"), new Scenario.DisplayViaScale("Level")],
            destinationPath = "Base/Converter",
            baseMarkPath = "Coins",
        };
        Start(deliver);
        fixture.Host.Step(3);

        var path = Assert.IsType<PathHint>(Path);
        Assert.Same(player.Transform, path.Begin);
        Assert.Same(converter.Transform, path.End);
        Assert.True(TutorialFixture.IsShown(fixture.HudPart("Coins")));
        Assert.False(TutorialFixture.IsShown(fixture.HudPart("Level")));
        Assert.False(deliver.IsFinished.Value);

        Assert.True(scene.TryGet("Coins", out var coins));
        // Any first coins end the lesson, wherever they come from, so writing the stat replaces a
        // real delivery.
        coins.Value = 3d;
        fixture.Host.Step(2);
        Assert.True(deliver.IsFinished.Value);
        Assert.Null(Path);
        Assert.True(TutorialFixture.IsShown(fixture.HudPart("Level")));
    }

    [Fact]
    public void A_player_who_has_coins_already_is_led_nowhere()
    {
        // The stat is written before the start, so the scenario finds coins on its first look and
        // has to finish without drawing a path.
        scene.GetOrCreate("Coins", out _).Value = 1d;
        var deliver = new HowToDeliverResources { startCondition = new Always(), destinationPath = "Base/Converter" };
        Start(deliver);
        fixture.Host.Step();
        Assert.True(deliver.IsFinished.Value);
        Assert.Null(Path);
    }

    private DirectionArrowHint[] Arrows => [.. player.GetComponentsInChildren<DirectionArrowHint>().Where(a => a.Enabled)];

    [Fact]
    public void The_quest_board_stays_away_until_taking_a_quest_is_taught_then_the_arrow_leads_to_it()
    {
        // Nothing in this test completes a scenario called Nothing, so the start condition stays
        // unmet. Even so the waiting scenario hides the board.
        var waiting = new HowToActivateQuest { startCondition = new ScenarioCompleted("Nothing"), pathQuestsThreadView = "Board" };
        Start(waiting);
        fixture.Host.Step(2);
        Assert.False(board.SceneObject.ActiveSelf);
        // The first run has to end before the second starts on the same fixture and scene;
        // otherwise the waiting scenario would still be there to hide the board.
        fixture.Quit();

        var activate = new HowToActivateQuest { startCondition = new Always(), pathQuestsThreadView = "Board" };
        Start(activate);
        fixture.Host.Step(2);
        Assert.True(board.SceneObject.ActiveSelf);
        Assert.Same(board.Transform, Assert.Single(Arrows).Target);
        Assert.False(activate.IsFinished.Value);
    }

    [Fact]
    public void A_board_with_an_active_quest_is_only_shown()
    {
        // One active quest before the start means there is nothing left to teach: the board is
        // shown and the scenario finishes without an arrow.
        board.GetOrCreate("ActiveQuests", out _).Value = 1d;
        var activate = new HowToActivateQuest { startCondition = new Always(), pathQuestsThreadView = "Board" };
        Start(activate);
        fixture.Host.Step(2);
        Assert.True(activate.IsFinished.Value);
        Assert.True(board.SceneObject.ActiveSelf);
        Assert.Empty(Arrows);
    }

    /// <summary>
    /// The rows pair a scenario that has one unusable path or lacks a component on the player with
    /// its message. They carry no start condition, because the test sets that itself.
    /// </summary>
    public static TheoryData<Scenario, string> MissingObjects => new()
    {
        { new HowToDeliverResources { destinationPath = "Base/Gone" }, "HowToDeliverResources: Cannot find quest entity at Base/Gone" },
        { new HowToCleanupHeap { pathHeap = "Field/Heap", pathBase = "Base/Converter" }, "HowToCleanupHeap: heap at 'Field/Heap' not found" },
        // an entity without a heap is no heap either
        { new HowToCleanupHeap { pathHeap = "Base", pathBase = "Base/Converter" }, "HowToCleanupHeap: heap at 'Base' not found" },
        { new HowToUpgrade { upgradeButtonPath = "Upgrades" }, "HowToUpgrade: player has no upgrades" },
        { new WhatCustomerGives { pathCustomersManager = "Gone" }, "WhatCustomerGives: Cannot find customers manager at Gone" },
        { new HowToActivateQuest { pathQuestsThreadView = "Gone" }, "HowToActivateQuest: Cannot find quest entity at Gone" },
        // an entity without a purchase pad is no heap to buy, nor a robot
        { new HowToOwnHeap { pathHeapToOwn = "Base", pathBase = "Base/Converter" }, "HowToOwnHeap: heap at 'Base' not found" },
        { new HowToOwnVacuumBot { pathVacuumBot = "Base" }, "HowToOwnVacuumBot: vacuum bot entity is missing at 'Base'" },
    };

    [Theory]
    [MemberData(nameof(MissingObjects))]
    public void A_scenario_that_misses_a_scene_object_fails_naming_it(Scenario scenario, string message)
    {
        scenario.startCondition = new Always();
        Start(scenario);
        fixture.Host.Step();
        var error = Assert.IsType<ScenarioException>(fixture.Log.Exceptions.Single(e => e is ScenarioException));
        Assert.Equal(message, error.Message);
        // A scenario that fails on a missing object must not count as finished, or others that
        // wait for its completion could start.
        Assert.False(scenario.IsFinished.Value);
        Assert.Null(Path);
    }
}
