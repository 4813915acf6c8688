using System.Numerics;
using Content.Building;
using Core.Conditions;
using Engine.Assets;
using Engine.Localization;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Game.Tutorial;

namespace Content.Tutorial;

/// <summary>
/// The tutorial's data asset: the scenarios a new player meets, each starting when the one before it has finished,
/// and the hint templates they use. The head-up parts a scenario introduces stay hidden until it runs: the cargo panel
/// until the first heap is cleaned, the coins and the level until the first delivery, the upgrades button until the first
/// (free) upgrade. They are switched off rather
/// than scaled away, since the panels bump their own scale when their values rise.
/// </summary>
public static class GameTutorial
{
    /// <summary>Paths below the scene entity.</summary>
    public const string HeapPath = "Field/Heap";
    public const string ConverterPath = "Base/Converter";
    /// <summary>The field's customers manager is on the field's entity.</summary>
    public const string CustomersPath = Scenes.GameplayZones.FieldId;
    public const string BoardPath = Scenes.GameplayQuests.BoardId;
    public const string BigHeapPath = Scenes.GameplayZones.FieldId + "/" + Scenes.GameplayPurchases.BigHeapId;
    public const string VacuumBotPath = Scenes.GameplayZones.FieldId + "/" + Building.VacuumBotBuilder.VacuumBotId;

    /// <summary>The game's pace while a hint window about something happening in the world is open.</summary>
    public const float HintTimeScale = 0.25f;

    /// <summary>Paths below the head-up display's root.</summary>
    public const string HudCargo = "Cargo";
    public const string HudCoins = "Coins";
    public const string HudLevel = "Level";
    public static readonly string HudUpgrades = Hud.UpgradesButton.Name + "/" + Hud.UpgradesButton.ButtonName;

    public static TutorialConfig Create() => DataAsset.Create<TutorialConfig>(config =>
    {
        config.Name = "TutorialConfig";
        config.commonTemplates = TutorialHints.Build();
        config.scenarios = Scenarios();
    });

    /// <summary>The scenarios in the order a new player meets them.</summary>
    public static Scenario[] Scenarios() =>
    [
        new HowToMove { startCondition = new Always(), hintTemplate = SteeringHint() },
        new HowToCleanupHeap
        {
            startCondition = After<HowToMove>(),
            botherUI = [new Scenario.DisplayViaActive(HudCargo)],
            pathHeap = HeapPath,
            pathBase = ConverterPath,
        },
        new HowToDeliverResources
        {
            startCondition = After<HowToCleanupHeap>(),
            botherUI = [new Scenario.DisplayViaActive(HudCoins), new Scenario.DisplayViaActive(HudLevel)],
            destinationPath = ConverterPath,
            baseMarkPath = HudCoins,
        },
        new WhatCustomerGives
        {
            startCondition = After<HowToDeliverResources>(),
            pathCustomersManager = CustomersPath,
            hintModalTemplate = TutorialHints.Window("Hint_CustomerGives", "Customers pay coins at the heaps you cleaned. Take them!", "coins"),
            timeScale = HintTimeScale,
        },
        new HowToUpgrade
        {
            startCondition = After<WhatCustomerGives>(),
            botherUI = [new Scenario.DisplayViaActive(HudUpgrades)],
            upgradeButtonPath = HudUpgrades,
            hintModalTemplate = TutorialHints.Window("Hint_Upgrade", "Upgrades make you faster and stronger. This one is free!", "upgrades"),
        },
        new HowToActivateQuest
        {
            startCondition = After<HowToUpgrade>(),
            pathQuestsThreadView = BoardPath,
            pathBotherEntities = [BigHeapPath, VacuumBotPath],
        },
        new HowToOwnHeap
        {
            startCondition = After<HowToActivateQuest>(),
            pathHeapToOwn = BigHeapPath,
            pathBase = ConverterPath,
        },
        // the heap just bought completed the board's first quest: its reward is claimed
        new HowToArchiveQuest
        {
            startCondition = After<HowToOwnHeap>(),
            idQuestThread = BoardPath,
            pathBase = ConverterPath,
            pathHeapPreOwned = HeapPath,
            pathHeapToOwn = BigHeapPath,
            hintCoinsAppearModalTemplate = TutorialHints.Window("Hint_CoinsAppear", "Customers paid! Pick up the coins", "coins"),
            hintCoinsAppearTimeScale = HintTimeScale,
        },
        new IntroFinish { startCondition = After<HowToArchiveQuest>() },
        new HowToOwnVacuumBot
        {
            startCondition = After<IntroFinish>(),
            pathVacuumBot = VacuumBotPath,
            pathBase = ConverterPath,
            hintModalTemplate = TutorialHints.Window("Hint_VacuumBot", "A robot cleans the heaps for you. Buy it on its pad!", "garbage"),
        },
        // asked, never sent to the store page unasked: on the desktop the review opens the browser
        new RateUs
        {
            startCondition = After<HowToOwnVacuumBot>(),
            delaySeconds = RateUsDelaySeconds,
            askModalTemplate = TutorialHints.Window("Hint_RateUs", "Enjoying Heapsweep? Rate it!", "star", ok: "Rate", decline: "NotNow"),
        },
    ];

    /// <summary>Game seconds after the introduction before the player is asked to rate the game.</summary>
    public const float RateUsDelaySeconds = 60f;

    /// <summary>Adds what the interface scope makes for the tutorial: the analytics of its scenarios.</summary>
    public static void AddTo(Game.Scenes.UIScope scope)
    {
        var analytics = SceneObject.CreateTemplate("Tutorial Analytics");
        analytics.AddComponent<AnalyticalTutorial>();
        scope.subObjectTemplates.Add(analytics);
    }

    private static ScenarioCompleted After<T>() where T : Scenario => new(typeof(T).Name);

    /// <summary>How to steer: a hand dragging over the stick, and one short line at the top (where the level bar comes later).</summary>
    public static SceneObject SteeringHint()
    {
        var root = SceneObject.CreateTemplate("Steering Hint", new RectTransform());
        root.AddComponent<Canvas>().SortingOrder = 90;
        root.AddComponent<CanvasScaler>().ReferenceResolution = UiBuilder.ReferenceResolution;
        var rect = (RectTransform)root.Transform;
        rect.SetPlacement(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var line = UiBuilder.Rect("Text", rect, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(520f, 60f));
        var panel = UiBuilder.Image(line, TutorialHints.Panel);
        panel.Sprite = SpriteSheet.Default.Get("panel");
        panel.Type = ImageType.Sliced;
        var label = UiBuilder.Label(UiBuilder.Fill("Label", line), "Drag anywhere to walk", 30f, Color.White);
        var localizer = line.SceneObject.AddComponent<LocalizedTextBinding>();
        localizer.StringReference.SetReference(TutorialHints.StringsTable, nameof(HowToMove));
        localizer.Target = label;
        var hand = UiBuilder.Rect("Hand", rect, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(110f, 110f));
        UiBuilder.Image(hand, Color.White).Sprite = SpriteSheet.Default.Get("finger");
        root.AddComponent<Game.Tutorial.SteeringHint>().hand = hand;
        return root;
    }
}
