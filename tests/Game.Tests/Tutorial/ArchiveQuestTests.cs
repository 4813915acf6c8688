/*
 * Plays HowToArchiveQuest through a PurchaseWorld and checks, after the player's moves, where the
 * arrow or finger points and whether the scenario has finished. Scenario builds the scenario and
 * Start hands it to the world; the tests then act as the player by spawning and picking up coins,
 * paying shares into a pad, writing stats or clicking buttons, and step the world so that the
 * scenario can react. Quest phases and stats written before the start decide which stretch of the
 * route it begins with. For the last stretch ShowBoard opens the window that QuestWindow
 * assembles, where the reward is claimed.
 */
using Core.Conditions;
using Core.Modals;
using Core.Stats;
using Engine.Scenes;
using Engine.UI;
using Game.Quests;
using Game.Quests.UI;
using Game.Tutorial;
using Game.Upgrades;
using Game.World;

namespace Game.Tests.Tutorial;

/// <summary>Completing and claiming the first quest of the board, in the small scene of <see cref="PurchaseWorld"/>.</summary>
public sealed class ArchiveQuestTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so coins, quest phases and
    /// heap contents changed by one case do not reach the next.
    /// </summary>
    private readonly PurchaseWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The defaults describe a world in which the lesson can run to its end, so a test names just
    /// the argument it wants to differ. Always lets the scenario begin without waiting for another
    /// one, and the time scale of 0.25 is the value the first test reads back.
    /// </summary>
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

    private HowToArchiveQuest Start(HowToArchiveQuest scenario) => world.Start(scenario);

    private (Transform? Target, string Hint) Arrow => world.Arrow;

    private void PickUp(ResourcesSpawner spawner, double amount) => world.PickUp(spawner, amount);

    /// <summary>
    /// The amount is a share of the big heap's price, not a number of coins. The first test pays
    /// 0.4, 0.2 and 0.4, which add up to the whole price.
    /// </summary>
    private void Pay(double share) => world.Pay(world.BigHeap, share);

    private Transform? Finger() => world.Finger();

    [Fact]
    public void The_heap_is_bought_with_the_coins_at_the_base_then_the_customers_then_a_gift_and_the_reward_is_claimed_on_the_board()
    {
        // These coins lie at the base before the quest is taken, so the first arrow has a stack to
        // point at. Picking up 20 and paying a share of 0.4 fits a price of 50.
        world.BaseCoins.SpawnResource("Coins", 20d);
        // Counted before the start, because starting the scenario empties this heap. The check
        // that it is above zero keeps the later count of zero from passing on a heap that was
        // empty anyway.
        var lying = world.Heap.InstancesCount;
        var scenario = Start(Scenario());
        // the owned heap is emptied for its customers, and waits with the rest for the quest to be taken
        Assert.True(lying > 0);
        Assert.True(world.Heap.IsPaused.Value);
        world.Step();
        Assert.Equal(0, world.Heap.InstancesCount);
        Assert.Empty(TutorialFixture.Arrows(world.Player));

        var quest = world.Thread.Quests[0];
        // Taking the quest is what releases the lesson: until this phase change no arrow is shown,
        // and the heap stays paused until the first payment further down.
        quest.SetPhase(QuestPhase.Active, force: false);
        world.Step(2);
        Assert.Equal((world.BaseCoins.GetPlacement("Coins").Place, "Arrow_TakeMoney_Hint"), Arrow);
        PickUp(world.BaseCoins, 20d);
        Assert.Equal((world.BigHeapPad.Transform, "Arrow_OwnHeap_Hint"), Arrow);
        Pay(0.4);

        // the heap's customers may come: the way to where they pay, then a slow moment with the hint over the coins
        Assert.False(world.Heap.IsPaused.Value);
        var stack = world.HeapCoins.GetPlacement("Coins").Place;
        Assert.Equal((stack, "Arrow_TakeMoney_Hint"), Arrow);
        world.HeapCoins.SpawnResource("Coins", 10d);
        world.Step(2);
        // The hint window must be the topmost one. GetComponent gives null for another kind of
        // window, and IsType then fails the test here and not at the later Close.
        var hint = Assert.IsType<HintWindow>(world.Fixture.Modals.TopModal.Value!.GetComponent<HintWindow>());
        Assert.Equal(0.25f, world.World.Host.Runtime.Time.TimeScale);
        // Exactly one camera focus may exist, and it has to follow the same coin stack the arrow
        // pointed at, so that view and arrow agree.
        var focus = Assert.Single(world.Fixture.Tutorial.Hints.OfType<CameraFocusHint>());
        Assert.Same(stack, focus.virtualCamera!.Follow);
        hint.Close();
        // Closing the window is not enough by itself: the scenario needs frames to notice it, put
        // the time scale back to 1 and bring the arrow back over the coins.
        world.Step(3);
        Assert.Equal(1f, world.World.Host.Runtime.Time.TimeScale);
        Assert.Equal((stack, "Arrow_TakeMoney_Hint"), Arrow);
        PickUp(world.HeapCoins, 10d);
        Assert.Equal((world.BigHeapPad.Transform, "Arrow_OwnHeap_Hint"), Arrow);

        // all paid and still not owned: the tutorial gives the price, and the player pays the rest with it
        Pay(0.2);
        // The 20 and the 10 coins collected cover 0.4 + 0.2 of the price. The 20 now in hand are
        // the gift, which matches the missing 0.4 of a price of 50.
        Assert.Equal(20d, world.Coins.Value, 6);
        Assert.Equal((world.BigHeapPad.Transform, "Arrow_OwnHeap_Hint"), Arrow);
        Pay(0.4);
        // The last share makes the heap owned and thereby completes the quest. Completed is not
        // yet Archived: the reward still has to be claimed on the board.
        Assert.Equal(QuestPhase.Completed, quest.Phase.Value);

        // to the board, where the finger taps the archive button and then the reward window's claim button
        Assert.Equal((world.Board.Transform, "Arrow_ActivateQuest_Hint"), Arrow);
        var window = ShowBoard();
        var row = window.GetComponent<QuestsThreadPanel>()!.QuestPanels[0];
        Assert.Same(row.ArchiveButton!.Transform, Finger());
        Assert.Empty(TutorialFixture.Arrows(world.Player));
        row.ArchiveButton.Click();
        // The click opens the reward window, and the step gives the scenario a frame to find it on
        // top and move the finger to its claim button.
        world.Step();
        var reward = world.Fixture.Modals.TopModal.Value!.GetComponent<QuestRewardModal>()!;
        Assert.Same(reward.ClaimButton!.Transform, Finger());
        reward.ClaimButton.Click();
        world.Step(3);
        Assert.Equal(QuestPhase.Archived, quest.Phase.Value);
        // The collected coins and the gift went into the pad, so the 15 left on hand are what
        // claiming the reward brought.
        Assert.Equal(15d, world.Coins.Value, 6);
        Assert.True(scenario.IsFinished.Value);
        Assert.Null(world.Fixture.Pointing());
        Assert.Empty(world.Fixture.Log.Errors);
    }

    [Fact]
    public void A_heap_bought_outright_with_the_coins_at_the_base_leads_straight_to_the_board()
    {
        world.BaseCoins.SpawnResource("Coins", 60d);
        world.Start(Scenario());
        world.Thread.Quests[0].SetPhase(QuestPhase.Active, force: false);
        world.Step(2);
        world.PickUp(world.BaseCoins, 60d);
        // The purchase is played by writing its result instead of calling Pay: 60 coins less a
        // price of 50 leave 10, and level 1 marks the heap as owned. Both are written before the
        // next step, so that step sees the finished purchase.
        world.Coins.Value = 10d;
        world.BigHeap.SelfGrade!.LevelStat.Value = 1d;
        world.Step(2);
        Assert.False(world.Heap.IsPaused.Value);
        Assert.Equal((world.Board.Transform, "Arrow_ActivateQuest_Hint"), Arrow);
        // With the heap already owned, the stretch with the customers, its slow moment and its
        // hint window has to be skipped altogether.
        Assert.Null(world.Top<HintWindow>());
    }

    [Fact]
    public void A_heap_owned_without_the_quest_complete_is_not_pointed_at_and_the_lesson_ends_saying_so()
    {
        // the quest asks for two things: the big heap, owned already, is one
        world.BigHeap.SelfGrade!.LevelStat.Value = 1d;
        world.Coins.Value = 10d;
        var scenario = world.Start(Scenario(thread: "Pair"));
        // The scenario was started with the same thread id. Activating the first quest of the
        // thread returned here is what sets the lesson going, so both work on the same quest.
        Assert.True(world.Quests.TryGetOrCreate("Pair", out var pair));
        pair.Quests[0].SetPhase(QuestPhase.Active, force: false);
        world.Step(2);
        // coins in hand and nothing to pay them into: on to the customers
        Assert.Equal((world.HeapCoins.GetPlacement("Coins").Place, "Arrow_TakeMoney_Hint"), Arrow);
        world.HeapCoins.SpawnResource("Coins", 10d);
        world.Step(2);
        world.Top<HintWindow>()!.Close();
        world.Step(3);
        world.PickUp(world.HeapCoins, 10d);
        Assert.Empty(world.Arrows);
        // This failure comes at the end of the route, so the scenario counts as finished although
        // it reports an error. A missing object, tested further down, leaves it unfinished.
        Assert.True(scenario.IsFinished.Value);
        Assert.Equal("HowToArchiveQuest: All coins were delivered, but quest is not completed", world.Failure().Message);
        Assert.Equal(QuestPhase.Active, pair.Quests[0].Phase.Value);
        // The 10 coins in hand and the 10 picked up make 20. The total also shows that no gift was
        // added, as there is no heap left to pay for.
        Assert.Equal(20d, world.Coins.Value, 6);
    }

    [Fact]
    public void A_quest_completed_by_a_heap_bought_before_leads_straight_to_the_board_and_the_owned_heap_keeps_its_garbage()
    {
        var quest = world.Thread.Quests[0];
        quest.SetPhase(QuestPhase.Active, force: false);
        world.BigHeap.SelfGrade!.LevelStat.Value = 1d;
        // The quest has to react to the new level and reach Completed before the scenario starts.
        // Otherwise the test would enter the route at an earlier point.
        world.Step();
        Assert.Equal(QuestPhase.Completed, quest.Phase.Value);
        var lying = world.Heap.InstancesCount;
        var scenario = Start(Scenario());
        Assert.False(world.Heap.IsPaused.Value);
        // The first test saw this heap emptied at the start. Here the customers are no longer part
        // of the route, so the count has to stay as it was.
        Assert.Equal(lying, world.Heap.InstancesCount);
        Assert.Equal((world.Board.Transform, "Arrow_ActivateQuest_Hint"), Arrow);

        // closed while the finger points at its archive button, the window takes the finger along, and the lesson
        // waits for the reward window, which the player opens unguided
        var window = ShowBoard();
        Assert.NotNull(Finger());
        window.GetComponent<Modal>()!.DisappearInstant();
        world.Step(2);
        Assert.Null(world.Fixture.Pointing());
        Assert.Empty(TutorialFixture.Arrows(world.Player));

        window = ShowBoard();
        // The finger leads to the archive button one time. After the window was closed on it, a
        // second opening gets no finger until the reward window appears.
        Assert.Null(Finger());
        window.GetComponent<QuestsThreadPanel>()!.QuestPanels[0].ArchiveButton!.Click();
        world.Step();
        var claim = world.Fixture.Modals.TopModal.Value!.GetComponent<QuestRewardModal>()!.ClaimButton!;
        Assert.Same(claim.Transform, Finger());
        claim.Click();
        world.Step(3);
        Assert.True(scenario.IsFinished.Value);
        Assert.Empty(world.Fixture.Log.Errors);
    }

    [Fact]
    public void A_thread_with_a_claimed_quest_ends_the_lesson_at_once_without_touching_the_heap()
    {
        var quest = world.Thread.Quests[0];
        quest.SetPhase(QuestPhase.Active, force: false);
        world.BigHeap.SelfGrade!.LevelStat.Value = 1d;
        quest.SetPhase(QuestPhase.Archived, force: false);
        // Confirms the precondition of the case: the thread already counts one claimed quest
        // before the scenario is started.
        Assert.Equal(1, world.Thread.ArchivedQuestsCount);
        var scenario = Start(Scenario());
        Assert.True(scenario.IsFinished.Value);
        Assert.False(world.Heap.IsPaused.Value);
        Assert.Empty(TutorialFixture.Arrows(world.Player));
    }

    /// <summary>
    /// A row differs from the working defaults in one argument, and the expected message repeats
    /// that value, so a wrong lookup cannot pass for the intended one. In the second row, for
    /// example, just preOwned changes, from Heap to Base.
    /// </summary>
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
        if (world.Quests.TryGetOrCreate(thread, out var taken)) taken.Quests[0].SetPhase(QuestPhase.Active, force: false);
        var scenario = Start(Scenario(thread, preOwned, toOwn, home));
        // Single throws when there is no ScenarioException or more than one, so the lesson must
        // fail exactly once. Exceptions of other types in the log do not count here.
        var error = Assert.IsType<ScenarioException>(world.Fixture.Log.Exceptions.Single(e => e is ScenarioException));
        Assert.Equal(message, error.Message);
        Assert.False(scenario.IsFinished.Value);
    }

    /// <summary>
    /// Opens the window for the world's board and thread and returns after four frames, giving it
    /// time to build its rows and the scenario time to place its finger. Callers may then use
    /// QuestPanels at once.
    /// </summary>
    private QuestsThreadModal ShowBoard()
    {
        var window = world.Fixture.Modals.Show(QuestWindow(), world.Board, world.Thread).GetComponent<QuestsThreadModal>()!;
        world.Step(4);
        return window;
    }

    /// <summary>The quest giver's window: a row per quest with its take and claim buttons, the claim opening a reward window.</summary>
    private static CanvasModal QuestWindow()
    {
        // The parts are built from the inside out, because the row refers to the reward window and
        // the root refers to the row.
        var reward = SceneObject.CreateTemplate("Reward", new RectTransform());
        reward.AddComponent<Canvas>();
        reward.AddComponent<QuestRewardModal>().claimButton = new SceneObject("Claim", reward.Transform, new RectTransform()).AddComponent<Button>();
        var rewardModal = reward.AddComponent<CanvasModal>();

        var row = SceneObject.CreateTemplate("Row", new RectTransform());
        var panel = row.AddComponent<QuestPanel>();
        panel.activateButton = new SceneObject("Take", row.Transform, new RectTransform()).AddComponent<Button>();
        panel.archiveButton = new SceneObject("Claim", row.Transform, new RectTransform()).AddComponent<Button>();
        // The take button is listed for the vacant state and the claim button for the completed
        // one, so the row offers the button that suits the quest's phase.
        panel.vacant.activeElements = [panel.activateButton.SceneObject];
        panel.completed.activeElements = [panel.archiveButton.SceneObject];
        // This is the window a click on the archive button opens. The tests look for its
        // QuestRewardModal on top of the stack right after that click.
        panel.rewardModalTemplate = rewardModal;

        var root = SceneObject.CreateTemplate("Quests", new RectTransform());
        root.AddComponent<Canvas>();
        root.AddComponent<QuestsThreadModal>();
        root.AddComponent<QuestsThreadPanel>().questTemplate = panel;
        return root.AddComponent<CanvasModal>();
    }
}
