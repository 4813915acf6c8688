/*
 * Checks that a quest window closes by itself once the last quest of its thread is archived. The
 * test builds a window template with the closing flag set, shows it for the board's thread, and
 * takes each quest from active through completed to archived while watching the window.
 */
using Core.Modals;
using Engine.Assets;
using Engine.Scenes;
using Engine.UI;
using Game.Quests;
using Game.Quests.UI;
using static Game.Quests.QuestPhase;

namespace Game.Tests.Quests;

public sealed class QuestsThreadModalTests : IDisposable
{
    private readonly QuestsWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_window_asked_to_close_when_all_is_archived_closes_with_the_last_quest_of_a_thread_without_reward()
    {
        world.AddThread("Board", [("Coins", "+=", 5, 1), ("Coins", "+=", 5, 1)]);
        QuestsThreadView view = null!;
        world.Start(w => view = w.Board.SceneObject.AddComponent<QuestsThreadView>());
        var modals = new ModalsManager(DataAsset.Create<ModalsConfig>(_ => { }), world.Container);
        var template = SceneObject.CreateTemplate("Window", new RectTransform());
        template.AddComponent<Canvas>();
        template.AddComponent<QuestsThreadModal>().disappearOnAllQuestsArchived = true;
        var modal = template.AddComponent<CanvasModal>();

        var thread = view.GetQuestThread()!;
        Assert.False(thread.HasReward);
        var window = modals.Show(modal, view, thread);
        world.World.Host.Step();
        foreach (var quest in thread.Quests)
        {
            // Checked before each quest, so the window must survive the archiving of the first
            // one.
            Assert.False(window.IsDestroyed);
            quest.SetPhase(Active, force: false);
            // Each quest counts from the coins held when it was taken, so every round needs five
            // more.
            world.Coins.Value += 5;
            quest.SetPhase(Archived, force: false);
        }
        // No step comes before this, so the window has to close within the last SetPhase call.
        Assert.True(window.IsDestroyed);
        Assert.Empty(modals.Stack);
        modals.Dispose();
    }
}
