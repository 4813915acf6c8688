using System.Numerics;
using Core.Modals;
using Core.PropertyTree;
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
using Game.Tests.World;
using Game.Tutorial;
using Game.Upgrades;
using Game.World;
using static Game.Tests.Entities.EntityWorld;
using static Game.Tests.World.HeapWorld;

namespace Game.Tests.Tutorial;

/// <summary>
/// A small scene for the lessons that spend: Scene / Heap (owned, two bags, a coin stack where its customers pay),
/// Scene / BigHeap (for sale for 50 coins on its pad), Scene / VacuumBot (a robot for sale for 30 coins on its pad,
/// its machine a child), Scene / Base (a coin stack), Scene / Board (the quest giver of the thread "Board": own one
/// thing for 15 coins, then earn 5 coins; "Yard" asks for coins only, "Field" has no giver, "Pair" asks for two things), Scene / Sign (a pad
/// without anything to buy), Scene / Rover (a robot bought in its upgrades window, opened on its dock: its machine's
/// power 1/2 for 25 coins) and the player, whose
/// cargo capacity is upgradable for 40 and 90 coins. The scene counts what it owns ("OwnedCount"). Picking coins up
/// and paying them in are played by the tests; the tutorial runs in the interface scope below the scene's.
/// </summary>
internal sealed class PurchaseWorld : IDisposable
{
    public readonly HeapWorld World = new("Bag", "Coins");
    public readonly TutorialFixture Fixture;
    public readonly SceneEntity Scene;
    public readonly PlayableCharacter Player;
    public readonly GradableEntityStatsBehaviour PlayerGrades;
    public readonly GarbageSpawner Heap;
    public readonly ResourcesSpawner HeapCoins;
    public readonly ResourcesSpawner BaseCoins;
    public readonly GradableEntityBehaviour BigHeap;
    public readonly ProximityIntentUpgradeEntity BigHeapPad;
    public readonly GradableEntityBehaviour Robot;
    public readonly ProximityIntentUpgradeEntity RobotPad;
    public readonly Entity Rover;
    public readonly GradableEntityStatsBehaviour RoverGrades;
    public readonly QuestsThreadView Board;
    public readonly DependencyScope Container;
    public readonly QuestsManager Quests;
    private readonly StringDatabase previousStrings = LocalizationSettings.Database;

    /// <summary>The player's upgradable cargo.</summary>
    private sealed class Cargo : EntityBehaviour
    {
        public override Severity ConfigSeverity => Severity.Optional;

        protected override void Start() => RequireStat("SpaceCapacity", 20d);
    }

    /// <summary>The rover's upgradable motor.</summary>
    private sealed class Motor : EntityBehaviour
    {
        public override Severity ConfigSeverity => Severity.Optional;

        protected override void Start() => RequireStat("Power", 1d);
    }

    public PurchaseWorld()
    {
        // the quest rows and the arrows' labels look their texts up
        var strings = new StringDatabase(Path.Combine(Path.GetTempPath(), "heapsweep-no-strings"));
        strings.AddTable(new StringTable(StringDatabase.DefaultTableName, "en",
            new[] { "Arrow_TakeMoney_Hint", "Arrow_OwnHeap_Hint", "Arrow_ActivateQuest_Hint", "Arrow_OwnVacuumBot_Hint" }.ToDictionary(id => id, id => id)));
        LocalizationSettings.Database = strings;

        Fixture = new TutorialFixture(World.Host).WithHints();
        var bigHeapConfig = HeapConfig("BigHeap", [60], (["Bag"], [2]));
        PropertyTreeUtility.TryInsertSorted((PropertyTree)bigHeapConfig, Node(Grade.IdGrades, Numbers("Coins", 0, 50)));
        var power = Numbers("Power", 1, 2);
        PropertyTreeUtility.TryInsertSorted(power, Node(Grade.IdGrades, Numbers("Coins", 0, 25)));
        var capacity = Numbers("SpaceCapacity", 20, 30, 45);
        PropertyTreeUtility.TryInsertSorted(capacity, Node(Grade.IdGrades, Numbers("Coins", 0, 40, 90)));
        World.Configure(
            HeapConfig("Heap", [60], (["Bag"], [2])),
            bigHeapConfig,
            Node("VacuumBot", Node(Grade.IdGrades, Numbers("Coins", 0, 30))),
            Node("Player", Node(nameof(Cargo), capacity)),
            Node("Rover", Node(nameof(Motor), power)),
            Node(QuestsManager.IdQuests,
                QuestThread("Board", (GradableEntitiesAccumulator.IdOwnedCount, ">=", 1, 15), ("Coins", "+=", 5, 5)),
                QuestThread("Yard", ("Coins", "+=", 5, 5), ("Coins", "+=", 10, 5)),
                QuestThread("Field", (GradableEntitiesAccumulator.IdOwnedCount, ">=", 1, 15), ("Coins", "+=", 5, 5)),
                QuestThread("Pair", (GradableEntitiesAccumulator.IdOwnedCount, ">=", 2, 15), ("Coins", "+=", 5, 5))));

        Scene = HeapWorld.Scene();
        Scene.SceneObject.AddComponent<GradableEntitiesAccumulator>();
        Heap = HeapWorld.Heap(Scene, position: new Vector3(0f, 0f, 6f));
        HeapCoins = Stack(Heap.Transform);
        var big = HeapWorld.Heap(Scene, "BigHeap", position: new Vector3(-6f, 0f, 0f));
        BigHeap = big.SceneObject.AddComponent<GradableEntityBehaviour>();
        BigHeapPad = Pad(big.Transform);
        var robot = AddEntity<Entity>("VacuumBot", Scene.Transform);
        robot.Transform.Position = new Vector3(6f, 0f, 6f);
        Robot = robot.SceneObject.AddComponent<GradableEntityBehaviour>();
        _ = new SceneObject("Machine", robot.Transform);
        RobotPad = Pad(robot.Transform);
        Pad(AddEntity<Entity>("Sign", Scene.Transform).Transform);
        AddEntity<Entity>("Pair", Scene.Transform);
        Rover = AddEntity<Entity>("Rover", Scene.Transform);
        Rover.Transform.Position = new Vector3(-6f, 0f, 6f);
        var machine = new SceneObject("Machine", Rover.Transform);
        machine.AddComponent<Motor>();
        RoverGrades = machine.AddComponent<GradableEntityStatsBehaviour>();
        var dock = new SceneObject("Dock", Rover.Transform);
        dock.AddComponent<BoxCollider>().IsTrigger = true;
        dock.AddComponent<ProximityIntentShowUpgradesModal>();
        var home = AddEntity<Entity>("Base", Scene.Transform);
        home.Transform.Position = new Vector3(6f, 0f, 0f);
        BaseCoins = Stack(home.Transform);
        Board = AddEntity<Entity>("Board", Scene.Transform).SceneObject.AddComponent<QuestsThreadView>();
        Board.Transform.Position = new Vector3(0f, 0f, -6f);
        var player = AddEntity<Entity>("Player", Scene.Transform);
        player.SceneObject.AddComponent<Cargo>();
        PlayerGrades = player.SceneObject.AddComponent<GradableEntityStatsBehaviour>();
        Player = player.SceneObject.AddComponent<PlayableCharacter>();
        Container = World.Start(Scene, b =>
        {
            b.RegisterInstance(new InputController(World.Host.Runtime.Input));
            b.RegisterInstance(DataAsset.Create<StyleInfo>());
            b.RegisterInstance(Scene).As<IStatsManager>();
            b.RegisterExchange();
            b.Register(_ => World.SceneState, Lifetime.Singleton);
            b.Register<QuestsManager>(Lifetime.Singleton).AsSelf();
        });
        Quests = Container.Resolve<QuestsManager>();
        _ = Quests.StartAsync(CancellationToken.None);
        World.Host.Step(2);
    }

    public void Dispose()
    {
        World.Host.Runtime.Time.TimeScale = 1f;
        Fixture.Dispose();
        World.Dispose();
        LocalizationSettings.Database = previousStrings;
    }

    /// <summary>A thread of quests (stat path, relation, goal, coins reward) as the tables give it.</summary>
    private static IPropertyTree QuestThread(string id, params (string Stat, string Relation, double Goal, double Coins)[] rows) =>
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

    private static ProximityIntentUpgradeEntity Pad(Transform owner)
    {
        var pad = new SceneObject("Pad", owner);
        pad.Transform.LocalPosition = new Vector3(0f, 0f, 3f);
        pad.AddComponent<BoxCollider>().IsTrigger = true;
        return pad.AddComponent<ProximityIntentUpgradeEntity>();
    }

    public void Step(int frames = 1) => World.Host.Step(frames);

    public IStat Coins => Scene.GetOrCreate("Coins", out _);

    public QuestsThread Thread => Board.GetQuestThread()!;

    public ModalsManager Modals => Fixture.Modals;

    /// <summary>Starts the tutorial with <paramref name="scenario"/> and runs two frames.</summary>
    public T Start<T>(T scenario) where T : Scenario
    {
        Fixture.Start([scenario], configure: b => b.RegisterInstance(Player), parent: Container);
        Step(2);
        return scenario;
    }

    /// <summary>The one arrow on the player: its target and its label's localization entry.</summary>
    public (Transform? Target, string Hint) Arrow => TutorialFixture.Arrow(Player);

    public DirectionArrowHint[] Arrows => TutorialFixture.Arrows(Player);

    /// <summary>The player picks up every coin lying at <paramref name="spawner"/>, worth <paramref name="amount"/>.</summary>
    public void PickUp(ResourcesSpawner spawner, double amount)
    {
        foreach (var coin in spawner.Instances.ToList()) EngineObject.DestroyImmediate(coin);
        Coins.Value += amount;
        Step(2);
    }

    /// <summary>The player pays all coins into <paramref name="gradable"/>, raising its level by <paramref name="share"/>.</summary>
    public void Pay(GradableEntityBehaviour gradable, double share)
    {
        Coins.Value = 0d;
        gradable.SelfGrade!.LevelStat.Value += share;
        Step(2);
    }

    /// <summary>The element the finger points at, once it has slid in.</summary>
    public Transform? Finger()
    {
        Step(30);
        return Fixture.Pointing()?.Transform.Parent;
    }

    /// <summary>The top window's component <typeparamref name="T"/>, if it has one.</summary>
    public T? Top<T>() where T : class => Modals.TopModal.Value?.GetComponent<T>();

    /// <summary>The scenario's failure, logged once.</summary>
    public ScenarioException Failure() => Assert.IsType<ScenarioException>(Fixture.Log.Exceptions.Single(e => e is ScenarioException));
}
