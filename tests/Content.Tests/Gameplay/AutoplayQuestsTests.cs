/*
 * Builds an awkward stack of quest windows by hand, then leaves it to the automatic player. The
 * run walks to the quest board, activates and completes its first quest and opens the reward
 * window, over which the giver's window is raised again. AutoPlayer is attached only after that,
 * so its goals cannot disturb the set-up.
 */
using Content.Scenes;
using Core.Modals;
using Engine.Injection;
using Game.Autoplay;
using Game.Quests;
using Game.Quests.UI;
using static Game.Quests.QuestPhase;

namespace Content.Tests.Gameplay;

/// <summary>The automatic player in the quest windows of the real gameplay scene.</summary>
public sealed class AutoplayQuestsTests() : GameFolderTest("autoplay-quests")
{
    [Fact]
    public void A_giver_window_raised_over_the_reward_window_is_dealt_with_first_and_the_reward_is_claimed()
    {
        using var run = new GameplayRun(folder, log);
        var modals = run.Scope.GetComponentsInChildren<Game.Scenes.UIScope>(includeInactive: true).Single().Container!.Resolve<ModalsManager>();
        var board = run.Scene.GetComponentsInChildren<QuestsThreadView>().Single(v => v.Entity!.Id == GameplayQuests.BoardId);
        var volume = board.GetComponent<Engine.Physics.BoxCollider>()!;
        // The volume's centre is taken into world space and put on the ground, since the player
        // walks there and cannot reach a point above it.
        run.WalkTo(board.Transform.TransformPoint(volume.Center) with { Y = 0f }, 0.4f, "the board");
        run.StepUntil(() => modals.TryFind<QuestsThreadModal>(out _), "the board's window", gameSeconds: 5f);
        Assert.True(modals.TryFind<QuestsThreadModal>(out var window));
        run.Host.Step(2);
        var rows = window.GetComponent<QuestsThreadPanel>()!.QuestPanels;
        rows[0].ActivateButton!.Click();
        var first = window.QuestsThread!.Quests[0];
        // Setting the stat to the quest's goal completes it without playing it; the next frame
        // moves the phase on. The archive button then opens the reward window, and the phase
        // becomes Archived only once the reward is claimed.
        first.Stat.Value = first.AbsoluteGoal;
        run.Host.Step();
        Assert.Equal(Completed, first.Phase.Value);
        rows[0].ArchiveButton!.Click();
        run.Host.Step();
        Assert.True(modals.TryFind<QuestRewardModal>(out var reward));
        // the giver's window comes up again over the reward window, as when the giver asks once more
        modals.BringToTop(window.GetComponent<Modal>()!);
        run.Host.Step(30);
        // Read after the set-up, so that the final comparison counts only coins gained while the
        // automatic player runs.
        var coins = run.Coins;

        AutoPlayer.Attach(run.Host.Runtime);
        run.StepUntil(() => first.Phase.Value == Archived, "the reward to be claimed", gameSeconds: 10f);
        Assert.True(run.Coins > coins);
        Assert.Empty(log.Errors);
    }
}
