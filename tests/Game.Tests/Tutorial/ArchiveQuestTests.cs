using System.Numerics;
using Core.Conditions;
using Core.Modals;
using Core.Stats;
using Core.Trade;
using Core.UI;
using Engine;
using Engine.Assets;
using Engine.Injection;
using Engine.Localization;
using Engine.Physics;
using Engine.Scenes;
using Engine.UI;
using Game.Characters;
using Game.Entities;
using Game.Intents;
using Game.Quests;
using Game.Quests.UI;
using Game.Tests.World;
using Game.Tutorial;
using Game.Upgrades;
using Game.World;
using static Game.Tests.Entities.EntityWorld;
using static Game.Tests.World.HeapWorld;

namespace Game.Tests.Tutorial;

/// <summary>
/// Completing and claiming the first quest in a small scene: Scene / Heap (owned, two bags, a coin stack where its
/// customers pay), Scene / BigHeap (to buy for 50 coins on its pad), Scene / Base (a coin stack), Scene / Board (the
/// quest giver of the thread "Board": own one thing for 15 coins, then earn 5 coins) and the player. Picking coins
/// up and paying them in are played by the test.
/// </summary>
public sealed class ArchiveQuestTests : IDisposable
{
    private readonly HeapWorld world = new("Bag", "Coins");
    private readonly TutorialFixture fixture;
    private readonly SceneEntity scene;
    private readonly PlayableCharacter player;
    private readonly GarbageSpawner heap;
    private readonly ResourcesSpawner heapCoins;
    private readonly ResourcesSpawner baseCoins;
    private readonly GradableEntityBehaviour bigHeap;
    private readonly ProximityIntentUpgradeEntity pad;
    private readonly QuestsThreadView board;
    private readonly DependencyScope container;
    private readonly QuestsManager quests;
    private readonly StringDatabase previousStrings = LocalizationSettings.Database;

    public ArchiveQuestTests()
    {
        // the quest rows and the arrows' labels look their texts up
        var strings = new StringDatabase(Path.Combine(Path.GetTempPath(), "heapsweep-no-strings"));
        strings.AddTable(new StringTable(StringDatabase.DefaultTableName, "en",
            new[] { "Arrow_TakeMoney_Hint", "Arrow_OwnHeap_Hint", "Arrow_ActivateQuest_Hint" }.ToDictionary(id => id, id => id)));
        LocalizationSettings.Database = strings;
        fixture = new TutorialFixture(world.Host).WithHints();
        var bigHeapConfig = HeapConfig("BigHeap", [60], (["Bag"], [2]));
        Core.PropertyTree.PropertyTreeUtility.TryInsertSorted((Core.PropertyTree.PropertyTree)bigHeapConfig, Node(Grade.IdGrades, Numbers("Coins", 0, 50)));
        world.Configure(
            HeapConfig("Heap", [60], (["Bag"], [2])),
            bigHeapConfig,
            Node(QuestsManager.IdQuests,
                QuestThread("Board", (GradableEntitiesAccumulator.IdOwnedCount, ">=", 1, 15), ("Coins", "+=", 5, 5)),
                // a thread on coins only, and one whose giver is not in the scene
                QuestThread("Yard", ("Coins", "+=", 5, 5), ("Coins", "+=", 10, 5)),
                QuestThread("Field", (GradableEntitiesAccumulator.IdOwnedCount, ">=", 1, 15), ("Coins", "+=", 5, 5))));

        scene = Scene();
        scene.SceneObject.AddComponent<GradableEntitiesAccumulator>();
        heap = Heap(scene, position: new Vector3(0f, 0f, 6f));
        heapCoins = Stack(heap.Transform);
        var big = Heap(scene, "BigHeap", position: new Vector3(-6f, 0f, 0f));
        bigHeap = big.SceneObject.AddComponent<GradableEntityBehaviour>();
        var padObject = new SceneObject("Pad", big.Transform);
        padObject.Transform.LocalPosition = new Vector3(0f, 0f, 3f);
        var trigger = padObject.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        pad = padObject.AddComponent<ProximityIntentUpgradeEntity>();
        var home = AddEntity<Entity>("Base", scene.Transform);
        home.Transform.Position = new Vector3(6f, 0f, 0f);
        baseCoins = Stack(home.Transform);
        board = AddEntity<Entity>("Board", scene.Transform).SceneObject.AddComponent<QuestsThreadView>();
        board.Transform.Position = new Vector3(0f, 0f, -6f);
        player = AddEntity<Entity>("Player", scene.Transform).SceneObject.AddComponent<PlayableCharacter>();
        container = world.Start(scene, b =>
        {
            b.RegisterInstance(new InputController(world.Host.Runtime.Input));
            b.RegisterInstance(DataAsset.Create<StyleInfo>());
            b.RegisterInstance(scene).As<IStatsManager>();
            b.RegisterExchange();
            b.Register(_ => world.SceneState, Lifetime.Singleton);
            b.Register<QuestsManager>(Lifetime.Singleton).AsSelf();
        });
        quests = container.Resolve<QuestsManager>();
        _ = quests.StartAsync(CancellationToken.None);
        world.Host.Step(2);
    }

    /// <summary>A thread of quests (stat path, relation, goal, coins reward) as the tables give it.</summary>
    private static Core.PropertyTree.IPropertyTree QuestThread(string id, params (string Stat, string Relation, double Goal, double Coins)[] rows) =>
        Node(id, Node(QuestsManager.IdThread, Node(QuestsThread.IdQuest,
            Node(QuestsThread.IdCondition,
                Strings(QuestsThread.IdStat, [.. rows.Select(r => r.Stat)]),
                Strings(QuestsThread.IdRelation, [.. rows.Select(r => r.Relation)]),
                Numbers(QuestsThread.IdGoal, [.. rows.Select(r => r.Goal)])),
            Node(QuestsThread.IdReward, Numbers("Coins", [.. rows.Select(r => r.Coins)])))));

    private static ResourcesSpawner Stack(Transform owner)
    {
        var place = new SceneObject("Coin Stack", owner).Transform;
        place.LocalPosition = new Vector3(2f, 0f, 0f);
        var spawner = owner.SceneObject.AddComponent<ResourcesSpawner>();
        spawner.spawnPlaces = [new ResourcesSpawner.SpawnStack { id = "Coins", place = place, size = new Vector2(1f, 1f), offset = Vector3.One }];
        return spawner;
    }

    public void Dispose()
    {
        world.Host.Runtime.Time.TimeScale = 1f;
        fixture.Dispose();
        world.Dispose();
        LocalizationSettings.Database = previousStrings;
    }

    private void Step(int frames = 1) => world.Host.Step(frames);

    private IStat Coins => scene.GetOrCreate("Coins", out _);

    private QuestsThread Thread => board.GetQuestThread()!;

    private HowToArchiveQuest Scenario(string thread = "Board", string preOwned = "Heap", string toOwn = "BigHeap", string home = "Base") => new()
    {
        startCondition = new Always(),
        idQuestThread = thread,
        pathHeapPreOwned = preOwned,
        pathHeapToOwn = toOwn,
        pathBase = home,
        hintCoinsAppearModalTemplate = TutorialFixture.HintWindowTemplate(),
        hintCoinsAppearTimeScale = 0.25f,
    };

    private HowToArchiveQuest Start(HowToArchiveQuest scenario)
    {
        fixture.Start([scenario], configure: b => b.RegisterInstance(player), parent: container);
        Step(2);
        return scenario;
    }

    private (Transform? Target, string Hint) Arrow => TutorialFixture.Arrow(player);

    /// <summary>The player picks up every coin lying at <paramref name="spawner"/>.</summary>
    private void PickUp(ResourcesSpawner spawner, double amount)
    {
        foreach (var coin in spawner.Instances.ToList()) EngineObject.DestroyImmediate(coin);
        Coins.Value += amount;
        Step(2);
    }

    /// <summary>The player pays <paramref name="share"/> of a level's price into the big heap.</summary>
    private void Pay(double share)
    {
        Coins.Value = 0d;
        bigHeap.SelfGrade!.LevelStat.Value += share;
        Step(2);
    }

    /// <summary>The finger's element, once it has slid in.</summary>
    private Transform? Finger()
    {
        Step(30);
        return fixture.Pointing()?.Transform.Parent;
    }

    [Fact]
    public void The_heap_is_bought_with_the_coins_at_the_base_then_the_customers_then_a_gift_and_the_reward_is_claimed_on_the_board()
    {
        baseCoins.SpawnResource("Coins", 20d);
        var lying = heap.InstancesCount;
        var scenario = Start(Scenario());
        // the owned heap is emptied for its customers, and waits with the rest for the quest to be taken
        Assert.True(lying > 0);
        Assert.True(heap.IsPaused.Value);
        Step();
        Assert.Equal(0, heap.InstancesCount);
        Assert.Empty(TutorialFixture.Arrows(player));

        var quest = Thread.Quests[0];
        quest.SetPhase(QuestPhase.Active, force: false);
        Step(2);
        Assert.Equal((baseCoins.GetPlacement("Coins").Place, "Arrow_TakeMoney_Hint"), Arrow);
        PickUp(baseCoins, 20d);
        Assert.Equal((pad.Transform, "Arrow_OwnHeap_Hint"), Arrow);
        Pay(0.4);

        // the heap's customers may come: the way to where they pay, then a slow moment with the hint over the coins
        Assert.False(heap.IsPaused.Value);
        var stack = heapCoins.GetPlacement("Coins").Place;
        Assert.Equal((stack, "Arrow_TakeMoney_Hint"), Arrow);
        heapCoins.SpawnResource("Coins", 10d);
        Step(2);
        var hint = Assert.IsType<HintWindow>(fixture.Modals.TopModal.Value!.GetComponent<HintWindow>());
        Assert.Equal(0.25f, world.Host.Runtime.Time.TimeScale);
        var focus = Assert.Single(fixture.Tutorial.Hints.OfType<CameraFocusHint>());
        Assert.Same(stack, focus.virtualCamera!.Follow);
        hint.Close();
        Step(3);
        Assert.Equal(1f, world.Host.Runtime.Time.TimeScale);
        Assert.Equal((stack, "Arrow_TakeMoney_Hint"), Arrow);
        PickUp(heapCoins, 10d);
        Assert.Equal((pad.Transform, "Arrow_OwnHeap_Hint"), Arrow);

        // all paid and still not owned: the tutorial gives the price, and the player pays the rest with it
        Pay(0.2);
        Assert.Equal(20d, Coins.Value, 6);
        Assert.Equal((pad.Transform, "Arrow_OwnHeap_Hint"), Arrow);
        Pay(0.4);
        Assert.Equal(QuestPhase.Completed, quest.Phase.Value);

        // to the board, where the finger taps the archive button and then the reward window's claim button
        Assert.Equal((board.Transform, "Arrow_ActivateQuest_Hint"), Arrow);
        var window = ShowBoard();
        var row = window.GetComponent<QuestsThreadPanel>()!.QuestPanels[0];
        Assert.Same(row.ArchiveButton!.Transform, Finger());
        Assert.Empty(TutorialFixture.Arrows(player));
        row.ArchiveButton.Click();
        Step();
        var reward = fixture.Modals.TopModal.Value!.GetComponent<QuestRewardModal>()!;
        Assert.Same(reward.ClaimButton!.Transform, Finger());
        reward.ClaimButton.Click();
        Step(3);
        Assert.Equal(QuestPhase.Archived, quest.Phase.Value);
        Assert.Equal(15d, Coins.Value, 6);
        Assert.True(scenario.IsFinished.Value);
        Assert.Null(fixture.Pointing());
        Assert.Empty(fixture.Log.Errors);
    }

    [Fact]
    public void A_heap_bought_outright_with_the_first_coins_is_not_pointed_at_again()
    {
        baseCoins.SpawnResource("Coins", 60d);
        Start(Scenario());
        Thread.Quests[0].SetPhase(QuestPhase.Active, force: false);
        Step(2);
        PickUp(baseCoins, 60d);
        Coins.Value = 10d;
        bigHeap.SelfGrade!.LevelStat.Value = 1d;
        Step(2);
        heapCoins.SpawnResource("Coins", 10d);
        Step(2);
        fixture.Modals.TopModal.Value!.GetComponent<HintWindow>()!.Close();
        Step(3);
        PickUp(heapCoins, 10d);
        // coins in hand, and nothing to pay them into: on to the board
        Assert.Equal((board.Transform, "Arrow_ActivateQuest_Hint"), Arrow);
        Assert.Equal(20d, Coins.Value, 6);
    }

    [Fact]
    public void A_quest_completed_by_a_heap_bought_before_leads_straight_to_the_board_and_the_owned_heap_keeps_its_garbage()
    {
        var quest = Thread.Quests[0];
        quest.SetPhase(QuestPhase.Active, force: false);
        bigHeap.SelfGrade!.LevelStat.Value = 1d;
        Step();
        Assert.Equal(QuestPhase.Completed, quest.Phase.Value);
        var lying = heap.InstancesCount;
        var scenario = Start(Scenario());
        Assert.False(heap.IsPaused.Value);
        Assert.Equal(lying, heap.InstancesCount);
        Assert.Equal((board.Transform, "Arrow_ActivateQuest_Hint"), Arrow);

        // closed while the finger points at its archive button, the window takes the finger along, and the lesson
        // waits for the reward window, which the player opens unguided
        var window = ShowBoard();
        Assert.NotNull(Finger());
        window.GetComponent<Modal>()!.DisappearInstant();
        Step(2);
        Assert.Null(fixture.Pointing());
        Assert.Empty(TutorialFixture.Arrows(player));

        window = ShowBoard();
        Assert.Null(Finger());
        window.GetComponent<QuestsThreadPanel>()!.QuestPanels[0].ArchiveButton!.Click();
        Step();
        var claim = fixture.Modals.TopModal.Value!.GetComponent<QuestRewardModal>()!.ClaimButton!;
        Assert.Same(claim.Transform, Finger());
        claim.Click();
        Step(3);
        Assert.True(scenario.IsFinished.Value);
        Assert.Empty(fixture.Log.Errors);
    }

    [Fact]
    public void A_thread_with_a_claimed_quest_ends_the_lesson_at_once_without_touching_the_heap()
    {
        var quest = Thread.Quests[0];
        quest.SetPhase(QuestPhase.Active, force: false);
        bigHeap.SelfGrade!.LevelStat.Value = 1d;
        quest.SetPhase(QuestPhase.Archived, force: false);
        Assert.Equal(1, Thread.ArchivedQuestsCount);
        var scenario = Start(Scenario());
        Assert.True(scenario.IsFinished.Value);
        Assert.False(heap.IsPaused.Value);
        Assert.Empty(TutorialFixture.Arrows(player));
    }

    public static TheoryData<string, string, string, string, string> MissingObjects => new()
    {
        { "Gone", "Heap", "BigHeap", "Base", "HowToArchiveQuest: Cannot find quest thread Gone" },
        // a heap without coins is not the one customers pay at, a heap without a pad is not for sale
        { "Board", "Base", "BigHeap", "Base", "HowToArchiveQuest: Cannot find heap pre-owned at Base" },
        { "Board", "Heap", "Heap", "Base", "HowToArchiveQuest: Cannot find heap to own at Heap" },
        { "Yard", "Heap", "BigHeap", "Base", "HowToArchiveQuest: Cannot find quest with id 'OwnedCount' at Yard" },
        { "Field", "Heap", "BigHeap", "Base", "HowToArchiveQuest: Cannot find quest entity at Field" },
        { "Board", "Heap", "BigHeap", "Board", "HowToArchiveQuest: Cannot find base resources at Board" },
    };

    [Theory]
    [MemberData(nameof(MissingObjects))]
    public void A_missing_thread_heap_quest_giver_or_base_fails_the_lesson_naming_it(string thread, string preOwned, string toOwn, string home, string message)
    {
        // the quest is taken: the lesson looks for everything it needs
        if (quests.TryGetOrCreate(thread, out var taken)) taken.Quests[0].SetPhase(QuestPhase.Active, force: false);
        var scenario = Start(Scenario(thread, preOwned, toOwn, home));
        var error = Assert.IsType<ScenarioException>(fixture.Log.Exceptions.Single(e => e is ScenarioException));
        Assert.Equal(message, error.Message);
        Assert.False(scenario.IsFinished.Value);
    }

    private QuestsThreadModal ShowBoard()
    {
        var window = fixture.Modals.Show(QuestWindow(), board, Thread).GetComponent<QuestsThreadModal>()!;
        Step(4);
        return window;
    }

    /// <summary>The quest giver's window: a row per quest with its take and claim buttons, the claim opening a reward window.</summary>
    private static CanvasModal QuestWindow()
    {
        var reward = SceneObject.CreateTemplate("Reward", new RectTransform());
        reward.AddComponent<Canvas>();
        reward.AddComponent<QuestRewardModal>().claimButton = new SceneObject("Claim", reward.Transform, new RectTransform()).AddComponent<Button>();
        var rewardModal = reward.AddComponent<CanvasModal>();

        var row = SceneObject.CreateTemplate("Row", new RectTransform());
        var panel = row.AddComponent<QuestPanel>();
        panel.activateButton = new SceneObject("Take", row.Transform, new RectTransform()).AddComponent<Button>();
        panel.archiveButton = new SceneObject("Claim", row.Transform, new RectTransform()).AddComponent<Button>();
        panel.vacant.activeElements = [panel.activateButton.SceneObject];
        panel.completed.activeElements = [panel.archiveButton.SceneObject];
        panel.rewardModalTemplate = rewardModal;

        var root = SceneObject.CreateTemplate("Quests", new RectTransform());
        root.AddComponent<Canvas>();
        root.AddComponent<QuestsThreadModal>();
        root.AddComponent<QuestsThreadPanel>().questTemplate = panel;
        return root.AddComponent<CanvasModal>();
    }
}
