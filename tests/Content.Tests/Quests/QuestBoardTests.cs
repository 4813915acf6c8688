/*
 * Takes the board's first quest through its whole life by clicking the real windows, then starts
 * the game again on the same folder. The phases go from Vacant to Active, Completed and Archived,
 * and archiving one quest makes the next Vacant. The thread, the board's rows and the head-up
 * display's list show the same quests, so each click is followed by a frame before the views are
 * checked. The second run may start only after the scene's save holds the archived quest.
 */
using System.Text.Json;
using Content.Scenes;
using Content.Tests.Gameplay;
using Core.Modals;
using Core.Trade;
using Engine.Device;
using Engine.Injection;
using Engine.Logging;
using Game.Quests;
using Game.Quests.UI;
using static Game.Quests.QuestPhase;

namespace Content.Tests.Quests;

/// <summary>The field's notice board in the real gameplay scene: taking, completing and claiming its first quest, and what a restart brings back.</summary>
public sealed class QuestBoardTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "heapsweep-quests-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingLogSink log = new();

    public QuestBoardTests()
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
    /// Searches below this run's own scope, inactive objects included, and fails unless exactly one
    /// interface scope is there.
    /// </summary>
    private static ModalsManager Modals(GameplayRun run) =>
        run.Scope.GetComponentsInChildren<Game.Scenes.UIScope>(includeInactive: true).Single().Container!.Resolve<ModalsManager>();

    /// <summary>
    /// Null means that nothing is saved for the board yet, which differs from a saved count of 0.
    /// The caller can therefore poll it from the first frame.
    /// </summary>
    private static int? SavedArchivedCount(JsonElement? scene) =>
        scene is { } s && s.TryGetProperty("threads", out var threads) && threads.TryGetProperty(GameplayQuests.BoardId, out var board)
            ? board.GetProperty("archivedCount").GetInt32() : null;

    [Fact]
    public void Standing_at_the_board_opens_its_window_where_the_first_quest_is_taken_completed_and_claimed()
    {
        using (var run = new GameplayRun(folder, log))
        {
            var board = run.Scene.GetComponentsInChildren<QuestsThreadView>().Single(v => v.Entity!.Id == GameplayQuests.BoardId);
            var modals = Modals(run);
            var volume = board.GetComponent<Engine.Physics.BoxCollider>()!;
            // The walk aims at the centre of the trigger volume in world space, brought down to
            // the ground, because the board's own position may lie outside the volume.
            run.WalkTo(board.Transform.TransformPoint(volume.Center) with { Y = 0f }, 0.4f, "the board");
            run.StepUntil(() => modals.TryFind<QuestsThreadModal>(out _), "the board's window", gameSeconds: 5f);
            Assert.True(modals.TryFind<QuestsThreadModal>(out var window));
            var thread = window.QuestsThread!;
            Assert.Equal(GameplayQuests.BoardId, thread.Id);
            Assert.InRange(thread.Quests.Count, 5, 8);
            // Only the first quest can be taken at the start; the second stays Inactive until the
            // first is archived.
            Assert.Equal([Vacant, Inactive], thread.Quests.Take(2).Select(q => q.Phase.Value));
            run.Host.Step(2);
            var rows = window.GetComponent<QuestsThreadPanel>()!.QuestPanels;
            Assert.Equal(thread.Quests.Count, rows.Count);
            Assert.True(rows[0].ActivateButton!.SceneObject.ActiveInHierarchy);
            Assert.False(rows[1].ActivateButton!.SceneObject.ActiveInHierarchy);

            rows[0].ActivateButton!.Click();
            var first = thread.Quests[0];
            Assert.Equal(Active, first.Phase.Value);
            run.Host.Step();
            Assert.True(modals.TryFind<ActiveQuestsPanel>(out var hud));
            Assert.Same(first, Assert.Single(hud.QuestPanels).Key);

            // the field owns something (a heap or a robot is bought)
            first.Stat.Value += 1;
            Assert.Equal(Completed, first.Phase.Value);
            run.Host.Step();
            Assert.True(rows[0].ArchiveButton!.SceneObject.ActiveInHierarchy);
            // Read just before the claim, so the reward is checked as a difference and the
            // starting balance does not matter.
            var coins = run.Coins;
            rows[0].ArchiveButton!.Click();
            run.Host.Step();
            Assert.True(modals.TryFind<QuestRewardModal>(out var reward));
            Assert.Equal(15d, ((StatWealth)((CompositeWealth)reward.Reward!).First()).Amount);
            reward.ClaimButton!.Click();
            // The click alone does not archive the quest. The phase changes as the reward window
            // closes, so frames are stepped until then.
            run.StepUntil(() => first.Phase.Value == Archived, "the reward window to close", gameSeconds: 3f);
            Assert.Equal(coins + 15, run.Coins);
            Assert.Equal(Vacant, thread.Quests[1].Phase.Value);
            run.Host.Step();
            Assert.Empty(hud.QuestPanels);
            Assert.True(rows[1].ActivateButton!.SceneObject.ActiveInHierarchy);
            // Takes the second quest before saving, so the restart has to bring back an active
            // quest as well as an archived one.
            rows[1].ActivateButton!.Click();
            // Polls the saved scene, since the write follows the change after a delay. Leaving the
            // block earlier could start the next run from an older save.
            run.StepUntil(() => SavedArchivedCount(run.SavedScene()) == 1, "the saved thread", gameSeconds: 20f);
        }
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);

        using (var again = new GameplayRun(folder, log))
        {
            var quests = again.Scope.Container!.Resolve<QuestsManager>();
            // The threads are filled in after the scene starts, so a few frames may pass before
            // the list holds one.
            again.StepUntil(() => quests.Threads.Count > 0, "the saved thread", gameSeconds: 2f);
            var thread = Assert.Single(quests.Threads);
            // One archived, the second still taken and the third still locked: the same state the
            // first run ended in.
            Assert.Equal([Archived, Active, Inactive], thread.Quests.Take(3).Select(q => q.Phase.Value));
            Assert.True(Modals(again).TryFind<ActiveQuestsPanel>(out var hud));
            again.Host.Step();
            Assert.Same(thread.Quests[1], Assert.Single(hud.QuestPanels).Key);
        }
    }
}
