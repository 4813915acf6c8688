/*
 * Checks a quest giver's view against a running quests service: its counters, and the designs it
 * switches on and off. Thread rows are added before Start, which hands the tree to the world's
 * config and starts the service. The view is attached in Start's callback, after the board exists
 * but before the scene is activated.
 */
using Engine.Scenes;
using Game.Quests;
using static Game.Quests.QuestPhase;

namespace Game.Tests.Quests;

public sealed class QuestsThreadViewTests : IDisposable
{
    private readonly QuestsWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_quest_giver_counts_its_quests_and_shows_a_vacant_or_completed_design()
    {
        world.AddThread("Board", [("Coins", "+=", 5, 1), ("Coins", "+=", 5, 1)]);
        QuestsThreadView view = null!;
        SceneObject vacant = null!, completed = null!;
        world.Start(w =>
        {
            view = w.Board.SceneObject.AddComponent<QuestsThreadView>();
            vacant = new SceneObject("Exclamation", w.Board.Transform);
            completed = new SceneObject("Tick", w.Board.Transform);
            view.anyQuestVacant.activeElements = [vacant];
            view.anyQuestCompleted.activeElements = [completed];
        });
        // no thread before the giver is first opened: it invites anyway
        Assert.Null(view.Thread);
        Assert.Equal((1, true, false), (view.VacantQuests.Value, vacant.ActiveSelf, completed.ActiveSelf));

        var thread = view.GetQuestThread()!;
        Assert.Same(thread, view.Thread);
        // Zero active quests go with a highest active index of -1, since 0 already names the first
        // quest.
        Assert.Equal((1, 0d, -1d), (view.VacantQuests.Value, view.ActiveQuests!.Value, view.ActiveQuestIndexMax!.Value));

        thread.Quests[0].SetPhase(Active, force: false);
        // Starting quest 0 takes the vacant count to 0 although quest 1 has not been started: an
        // active quest stops the invitation.
        Assert.Equal((0, 1d, 0d), (view.VacantQuests.Value, view.ActiveQuests.Value, view.ActiveQuestIndexMax.Value));
        Assert.Equal((false, false), (vacant.ActiveSelf, completed.ActiveSelf));
        world.Coins.Value = 5;
        // Reaching the goal of 5 swaps the designs at once, with no frame stepped in between.
        Assert.Equal((false, true), (vacant.ActiveSelf, completed.ActiveSelf));
        thread.Quests[0].SetPhase(Archived, force: false);
        Assert.Equal((1, 0d, -1d), (view.VacantQuests.Value, view.ActiveQuests.Value, view.ActiveQuestIndexMax.Value));
        Assert.Equal((true, false), (vacant.ActiveSelf, completed.ActiveSelf));
        thread.Quests[1].SetPhase(Active, force: false);
        Assert.Equal(1d, view.ActiveQuestIndexMax.Value);
    }

    [Fact]
    public void A_quest_giver_without_configured_thread_keeps_inviting()
    {
        // The thread's id is "Other" while the view sits on "Board", so creating that thread must
        // leave the view without one.
        world.AddThread("Other", [("Coins", "+=", 5, 1), ("Coins", "+=", 5, 1)]);
        QuestsThreadView view = null!;
        world.Start(w => view = w.Board.SceneObject.AddComponent<QuestsThreadView>());
        Assert.Null(view.GetQuestThread());
        Assert.True(world.Quests.TryGetOrCreate("Other", out _));
        Assert.Null(view.Thread);
        Assert.Equal(1, view.VacantQuests.Value);
    }
}
