using Content.Scenes;
using Content.Tests.Gameplay;
using Core.Modals;
using Engine.Device;
using Engine.Injection;
using Engine.Localization;
using Engine.Logging;
using Game.Quests;
using Game.Quests.UI;
using static Game.Quests.QuestPhase;

namespace Content.Tests.Quests;

/// <summary>The quest giver's window and the reward window of the real scene, opened on the field's board.</summary>
public sealed class QuestWindowsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "heapsweep-quest-windows-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingLogSink log = new();
    private readonly GameplayRun run;
    private readonly ModalsManager modals;
    private readonly QuestsThreadView board;

    public QuestWindowsTests()
    {
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = folder;
        run = new GameplayRun(folder, log);
        modals = run.Scope.GetComponentsInChildren<Game.Scenes.UIScope>(includeInactive: true).Single().Container!.Resolve<ModalsManager>();
        board = run.Scene.GetComponentsInChildren<QuestsThreadView>().Single(v => v.Entity!.Id == GameplayQuests.BoardId);
    }

    public void Dispose()
    {
        run.Dispose();
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private QuestsThreadModal Open()
    {
        var window = modals.Show<QuestsThreadModal>(board, board.GetQuestThread()!)!;
        run.Host.Step(2);
        return window;
    }

    private static IReadOnlyList<QuestPanel> Rows(QuestsThreadModal window) => window.GetComponent<QuestsThreadPanel>()!.QuestPanels;

    [Fact]
    public void The_window_shows_the_thread_and_its_quests_in_their_phases_and_focuses_the_board()
    {
        var window = Open();
        var panel = window.GetComponent<QuestsThreadPanel>()!;
        Assert.Equal("Notice board", panel.titleLabel!.GetComponent<Engine.UI.TextLabel>()!.Text);
        var rows = Rows(window);
        var camera = board.GetComponentsInChildren<Engine.Cameras.VirtualCamera>(includeInactive: true).Single();
        Assert.True(camera.SceneObject.ActiveSelf);
        // the first quest invites, the others wait their turn, the thread's reward waits for them all
        Assert.True(rows[0].ActivateButton!.SceneObject.ActiveInHierarchy);
        Assert.All(rows.Skip(1), r => Assert.False(r.ActivateButton!.SceneObject.ActiveInHierarchy));
        Assert.False(panel.archiveButton!.SceneObject.ActiveInHierarchy);
        Assert.Equal("Buy a heap or a robot", rows[0].description!.GetComponent<Engine.UI.TextLabel>()!.Text);
        Assert.Equal("Clean up a heap", rows[1].description!.GetComponent<Engine.UI.TextLabel>()!.Text);

        window.Close();
        run.StepUntil(() => window.IsDestroyed, "the window to close", gameSeconds: 2f);
        Assert.False(camera.SceneObject.ActiveSelf);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void Taking_a_quest_closes_a_window_that_asks_so_three_frames_later_unless_it_completed_meanwhile()
    {
        var window = Open();
        window.disappearOnQuestActivation = true;
        // the flag is read when the window starts; a window opened again with it set
        window.Close();
        run.StepUntil(() => window.IsDestroyed, "the window to close", gameSeconds: 2f);
        window = modals.Show<QuestsThreadModal>(board, board.GetQuestThread()!)!;
        window.disappearOnQuestActivation = true;
        run.Host.Step(2);
        var thread = window.QuestsThread!;

        // the first quest completes within the three frames: the window stays
        Rows(window)[0].ActivateButton!.Click();
        thread.Quests[0].Stat.Value += 1;
        run.Host.Step(5);
        Assert.False(window.GetComponent<Modal>()!.IsDisappearing.Value);

        // claiming by closing the reward window any way pays once and archives; the next quest opens
        var coins = run.Coins;
        Rows(window)[0].ArchiveButton!.Click();
        Assert.True(modals.TryFind<QuestRewardModal>(out var reward));
        run.Host.Step();
        reward.GetComponent<Modal>()!.DisappearInstant();
        Assert.Equal(coins + 15, run.Coins);
        Assert.Equal((Archived, Vacant), (thread.Quests[0].Phase.Value, thread.Quests[1].Phase.Value));
        Rows(window)[0].ArchiveButton!.Click();
        Assert.Equal(coins + 15, run.Coins);
        run.Host.Step();
        Assert.True(Rows(window)[1].ActivateButton!.SceneObject.ActiveInHierarchy);

        // the second quest stays running: the window goes three frames after it was taken
        Rows(window)[1].ActivateButton!.Click();
        run.Host.Step(2);
        Assert.False(window.GetComponent<Modal>()!.IsDisappearing.Value);
        run.Host.Step(2);
        Assert.True(window.IsDestroyed || window.GetComponent<Modal>()!.IsDisappearing.Value);
    }

    /// <summary>Takes, completes and claims the thread's quests before <paramref name="index"/> (each completes one step above its start).</summary>
    private static void ArchiveBefore(QuestsThread thread, int index)
    {
        for (var i = 0; i < index; i++)
        {
            var quest = thread.Quests[i];
            quest.SetPhase(Active, force: false);
            quest.Stat.Value += 1;
            quest.SetPhase(Archived, force: false);
        }
    }

    [Fact]
    public void Autoplay_handles_a_givers_window_opened_over_the_reward_window_first_and_then_claims_the_reward()
    {
        var window = Open();
        var thread = window.QuestsThread!;
        Rows(window)[0].ActivateButton!.Click();
        thread.Quests[0].Stat.Value += 1;
        run.Host.Step();
        var coins = run.Coins;
        Rows(window)[0].ArchiveButton!.Click();
        Assert.True(modals.TryFind<QuestRewardModal>(out var reward));
        // the backyard's giver opens its window over the reward window (the player stood on its patch meanwhile)
        var yard = run.Scene.GetComponentsInChildren<QuestsThreadView>().Single(v => v.Entity!.Id == GameplayQuests.YardBoardId);
        var over = modals.Show<QuestsThreadModal>(yard, yard.GetQuestThread()!)!;
        run.Host.Step(2);
        Assert.Same(over.GetComponent<Modal>(), modals.TopModal.Value);

        Game.Autoplay.AutoPlayer.Attach(run.Host.Runtime, [new Game.Autoplay.QuestsGoal(), new Game.Autoplay.IdleGoal()]);
        run.StepUntil(() => reward.IsDestroyed, "the reward claimed", gameSeconds: 10f);
        Assert.Equal((coins + 15, Archived), (run.Coins, thread.Quests[0].Phase.Value));
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_running_quest_cannot_be_claimed_and_an_amount_left_below_the_threshold_shows_no_number()
    {
        var window = Open();
        var thread = window.QuestsThread!;
        // the quests before the one on coins are done
        var earn = thread.Quests.First(q => q.Stat.Id == "Coins");
        ArchiveBefore(thread, earn.Index);
        earn.SetPhase(Active, force: false);
        run.Host.Step();
        var row = Rows(window)[earn.Index];
        var coins = run.Coins;
        row.Archive();
        Assert.False(modals.TryFind<QuestRewardModal>(out _));
        Assert.Equal(coins, run.Coins);

        var stat = earn.Stat;
        stat.Value = earn.AbsoluteGoal - 0.0001;
        Assert.True(row.description!.StringReference.TryGetVariable<StringVariable>("0", out var remaining));
        Assert.Equal(string.Empty, remaining.Value);
        stat.Value = earn.AbsoluteGoal - 12;
        Assert.Equal("12", remaining.Value);
        Assert.Equal("Earn 40 <sprite name=coins>", row.description!.GetComponent<Engine.UI.TextLabel>()!.Text);
        // coins spent after taking it leave the quest behind its start: the row shows no progress, not less than none
        stat.Value = earn.InitialStatValue - 20;
        Assert.Equal("0%", row.progressLabel!.Text);
        Assert.Equal(0f, row.progressBar!.Value);
    }

    [Fact]
    public void The_heap_a_taken_quest_names_is_shown_once_other_windows_have_closed_and_a_heap_without_camera_closes_the_hint()
    {
        var hint = Engine.Scenes.SceneObject.CreateTemplate("Hint", new Engine.UI.RectTransform());
        hint.AddComponent<Engine.UI.Canvas>();
        hint.AddComponent<Game.Quests.Assistance.QuestEntityHintModal>();
        var hintModal = hint.AddComponent<CanvasModal>();
        Assert.True(modals.TryFind<Game.Quests.Assistance.QuestsAssistanceManager>(out var assistance));
        var assistant = Assert.IsType<Game.Quests.Assistance.QuestStatOwnerAssistant>(assistance.assistants[0]);
        assistant.hintModalTemplate = hintModal;
        var shown = new List<string>();
        modals.TopModal.Listen(top => shown.Add(top?.SceneObject.Name ?? "none"));

        var window = Open();
        var thread = window.QuestsThread!;
        var clean = thread.Quests.First(q => q.Stat.Id == "Cleanups");
        ArchiveBefore(thread, clean.Index);
        run.Host.Step();
        Rows(window)[clean.Index].ActivateButton!.Click();
        // the head-up panel's switch is on: the quest's heap is to be shown, but its hint waits for the window
        run.Host.Step(4);
        Assert.Same(assistant, assistance.Running);
        Assert.DoesNotContain("Hint", shown);
        window.Close();
        run.StepUntil(() => window.IsDestroyed, "the window to close", gameSeconds: 2f);
        run.Host.Step(2);
        // shown after it, and closed at once: the heap has no camera of its own; then the way to the heap
        Assert.Equal(["Hint", "HUD"], shown.SkipWhile(n => n != "Hint"));
        var heap = run.Scene.GetComponentsInChildren<Game.World.GarbageSpawner>().Single(h => h.Cleanups == clean.Stat);
        Assert.Same(heap.Transform, assistant.GuideTarget);
        Assert.True(modals.TryFind<Game.Hud.HUDModal>(out var hud));
        Assert.Contains(hud.WorldMarks!.GetComponentsInChildren<Core.UI.WorldMark>(), m => m.WorldPivot == heap.Transform && m.SceneObject.Name.StartsWith("Quest Mark"));
        Assert.Contains(run.Scene.GetComponentsInChildren<Game.Tutorial.PathHint>(), p => p.End == heap.Transform);
        // once the heap is cleaned the way leads back to the board to claim the reward
        heap.Cleanups!.Value += 1;
        run.Host.Step(2);
        Assert.Same(board.Transform, assistant.GuideTarget);
        Assert.DoesNotContain(hud.WorldMarks!.GetComponentsInChildren<Core.UI.WorldMark>(), m => m.WorldPivot == heap.Transform && m.SceneObject.Name.StartsWith("Quest Mark"));
        Assert.Contains(hud.WorldMarks!.GetComponentsInChildren<Core.UI.WorldMark>(), m => m.WorldPivot == board.Transform && m.SceneObject.Name.StartsWith("Quest Mark"));
        Assert.False(modals.TryFind<Game.Quests.Assistance.QuestEntityHintModal>(out _));
    }
}
