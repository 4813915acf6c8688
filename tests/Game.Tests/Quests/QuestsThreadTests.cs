/*
 * Follows a thread of quests from configuration to archive: goals, phases, rewards, saved state
 * and lookup by id. A quest goes from inactive through vacant, active and completed to archived.
 * Stat changes complete it, while taking and claiming are done through SetPhase. The thread opens
 * the next quest when one is archived and keeps the progress in SceneState, which the restart
 * tests fill before the world starts.
 */
using Core.Conditions;
using Core.Persistence;
using Core.Trade;
using Game.Entities;
using Game.Quests;
using Game.Tests.Entities;
using static Game.Quests.QuestPhase;

namespace Game.Tests.Quests;

public sealed class QuestsThreadTests : IDisposable
{
    private readonly QuestsWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Each entry holds the stat path, the relation, the goal and the reward. The tests address
    /// quests by index, so the order matters.
    /// </summary>
    private static readonly (string, string, double, double)[] FourQuests =
    [
        ("Coins", "+=", 50, 10),
        ("Board/Owned", ">=", 3, 20),
        ("Coins", "", -5, 0),
        ("Coins", ">=", 1000, 40),
    ];

    [Fact]
    public void A_relative_goal_counts_from_the_value_at_taking_and_completes_there()
    {
        world.AddThread("Board", FourQuests);
        world.Start();
        world.Coins.Value = 120;
        var quest = world.Thread("Board").Quests[0];
        Assert.Equal(Vacant, quest.Phase.Value);
        // before it is taken the goal is the configured one
        Assert.Equal((50d, 50d, 50d, 0f), (quest.Remaining, quest.RelativeGoal, quest.AbsoluteGoal, quest.Progress));

        quest.SetPhase(Active, force: false);
        // The value at taking becomes the base: 120 + 50 = 170, with all 50 still to go.
        Assert.Equal((120d, 50d, 170d, 50d), (quest.InitialStatValue, quest.RelativeGoal, quest.AbsoluteGoal, quest.Remaining));
        Assert.Equal(Relation.GreaterOrEqual, quest.Relation);
        world.Coins.Value = 145;
        // 145 is 25 above the base of 120, which is half of the 50 asked for.
        Assert.Equal((25d, 25d, 0.5f), (quest.Remaining, quest.RelativeStatValue, quest.Progress));
        // Just short of the goal is not enough; the value is not rounded up.
        world.Coins.Value = 169.9;
        Assert.Equal(Active, quest.Phase.Value);
        world.Coins.Value = 170;
        Assert.Equal((Completed, 1f), (quest.Phase.Value, quest.Progress));
        // the stat is no longer watched: falling back does not undo it
        world.Coins.Value = 0;
        Assert.Equal(Completed, quest.Phase.Value);
        // The base is kept in the saved state too, since the goal could not be worked out again
        // after a restart without it.
        Assert.Equal(120d, world.SceneState.GetThread("Board").GetActiveQuestState(0).InitialStatValue);
    }

    [Fact]
    public void Quests_open_one_at_a_time_and_archiving_moves_the_saved_states_along()
    {
        world.AddThread("Board", FourQuests, threadReward: 100);
        world.Start();
        var thread = world.Thread("Board");
        var changed = new List<(int, QuestPhase)>();
        // Subscribed after the thread exists, so the first quest's opening is missing from the
        // expected list.
        thread.QuestPhaseChanged += q => changed.Add((q.Index, q.Phase.Value));
        var quests = thread.Quests;
        var state = thread.State;
        Assert.Equal([Vacant, Inactive, Inactive, Inactive], QuestsWorld.Phases(thread));
        Assert.True(thread.HasReward);
        Assert.Equal(100d, ((StatWealth)thread.Reward!).Amount);
        Assert.Equal(20d, ((StatWealth)quests[1].Reward!).Amount);
        // A configured reward of 0 gives no reward object at all, not one with an amount of zero.
        Assert.Null(quests[2].Reward);

        // only the next phase is taken without force
        quests[0].SetPhase(Completed, force: false);
        quests[0].SetPhase(Archived, force: false);
        Assert.Equal([Vacant, Inactive, Inactive, Inactive], QuestsWorld.Phases(thread));

        quests[0].SetPhase(Active, force: false);
        world.Coins.Value = 50;
        Assert.Equal([Completed, Inactive, Inactive, Inactive], QuestsWorld.Phases(thread));
        // A completed quest still counts as active in the saved state until it is archived.
        Assert.True(state.IsActive(0));
        quests[0].SetPhase(Archived, force: false);
        Assert.Equal([Archived, Vacant, Inactive, Inactive], QuestsWorld.Phases(thread));
        Assert.Equal((1, false), (state.ArchivedCount, state.IsActive(1)));
        // The quest just opened has no saved entry; it gets one when it is taken.
        Assert.Empty(state.ActiveStates!);

        // an absolute goal already met completes at once when taken
        world.Board.Create("Owned").Value = 3;
        quests[1].SetPhase(Active, force: false);
        Assert.Equal(Completed, quests[1].Phase.Value);
        quests[1].SetPhase(Archived, force: false);

        // a negative goal without relation is relative and must be gone below
        world.Coins.Value = 20;
        quests[2].SetPhase(Active, force: false);
        // Taken at 20 with a goal of -5, so the target is 20 - 5 = 15 and the stat has to fall to
        // it.
        Assert.Equal((Relation.LessOrEqual, false, 15d), (quests[2].Relation, quests[2].IsAbsolute, quests[2].AbsoluteGoal));
        world.Coins.Value = 16;
        Assert.Equal(Active, quests[2].Phase.Value);
        // Reaching 15 exactly is enough, as the relation includes equality.
        world.Coins.Value = 15;
        Assert.Equal(Completed, quests[2].Phase.Value);
        quests[2].SetPhase(Archived, force: false);

        world.Coins.Value = 1000;
        quests[3].SetPhase(Active, force: false);
        Assert.Equal(Active, thread.Phase.Value);
        // Refused without force: the last quest is completed but not yet archived, so the thread
        // is still active.
        thread.Archive(force: false);
        Assert.Equal(Active, thread.Phase.Value);
        quests[3].SetPhase(Archived, force: false);
        Assert.Equal((Completed, 4), (thread.Phase.Value, state.ArchivedCount));
        thread.Archive(force: false);
        Assert.Equal((Archived, true), (thread.Phase.Value, state.IsArchived));

        Assert.Equal(
            [(0, Active), (0, Completed), (1, Vacant), (0, Archived), (1, Active), (1, Completed), (2, Vacant), (1, Archived),
             (2, Active), (2, Completed), (3, Vacant), (2, Archived), (3, Active), (3, Completed), (3, Archived)],
            changed);
        Assert.True(world.SceneState.IsDirty(0));
    }

    [Fact]
    public void After_a_restart_the_phases_come_back_from_the_saved_thread()
    {
        // the saved file of a thread with two quests claimed and the third taken at 30 coins
        var saved = new SceneState();
        // The id is in lower case on purpose: the thread is configured as "Board" and has to find
        // this entry regardless of case.
        var threadState = saved.GetThread("board");
        threadState.GetActiveQuestState(0).InitialStatValue = 1;
        threadState.ArchiveFirstActiveQuest();
        threadState.GetActiveQuestState(1);
        threadState.ArchiveFirstActiveQuest();
        threadState.GetActiveQuestState(2).InitialStatValue = 30;
        var serializer = new SerializerJson(new SerializerJsonConfig());
        var json = serializer.ToUtf8(saved);
        // The saved text is read into the state object the world itself uses, and before Start, so
        // the thread is built from it.
        var loaded = (SceneState)world.World.GetState(typeof(SceneState), "Scene")!;
        serializer.Read(json, loaded);
        loaded.Init();

        world.AddThread("Board", [("Coins", "+=", 10, 0), ("Coins", "+=", 10, 0), ("Coins", "+=", 10, 0), ("Coins", "+=", 10, 0), ("Coins", "+=", 10, 0)]);
        world.Start();
        // Threads are created after a delay of StartDelayFrames, so none exist right after the
        // start.
        Assert.Empty(world.Quests.Threads);
        world.World.Host.Step(QuestsManager.StartDelayFrames);
        var thread = Assert.Single(world.Quests.Threads);
        Assert.Equal([Archived, Archived, Active, Inactive, Inactive], QuestsWorld.Phases(thread));
        // The saved base of 30 plus the goal of 10 gives 40; the current number of coins plays no
        // part.
        Assert.Equal((30d, 40d), (thread.Quests[2].InitialStatValue, thread.Quests[2].AbsoluteGoal));
        Assert.Equal(2, thread.ArchivedQuestsCount);

        // a goal met while the game was off completes at once on the next change, and a saved change marks the scene dirty
        loaded.UnsetDirty(0);
        world.Coins.Value = 45;
        Assert.Equal(Completed, thread.Quests[2].Phase.Value);
        thread.Quests[2].SetPhase(Archived, force: false);
        Assert.True(loaded.IsDirty(0));
        Assert.Equal([Archived, Archived, Archived, Vacant, Inactive], QuestsWorld.Phases(thread));
        var reloaded = new SceneState();
        serializer.Read(serializer.ToUtf8(loaded), reloaded);
        // Three quests are archived. The fourth is merely vacant, so it leaves no active entry in
        // the saved text.
        Assert.Equal((3, 0), (reloaded.GetThread("BOARD").ArchivedCount, reloaded.GetThread("Board").ActiveStates!.Count));
    }

    [Fact]
    public void A_quest_taken_before_a_restart_whose_goal_is_met_completes_again()
    {
        world.SceneState.GetThread("Board").GetActiveQuestState(0).InitialStatValue = 10;
        world.AddThread("Board", [("Coins", "+=", 5, 1), ("Coins", "+=", 5, 1)]);
        // Base 10 plus goal 5 is 15, and 20 coins are already there when the thread is built, so
        // it completes without a further change of the stat.
        world.Start(w => w.Coins.Value = 20);
        var thread = world.Thread("Board");
        Assert.Equal([Completed, Inactive], QuestsWorld.Phases(thread));
    }

    [Fact]
    public void Threads_without_configuration_or_with_an_incomplete_one()
    {
        world.AddThread("Board", [("Coins", "+=", 5, 1), ("Coins", "+=", 5, 1)]);
        var incomplete = EntityWorld.Node("Broken", EntityWorld.Node(QuestsManager.IdThread, EntityWorld.Node(QuestsThread.IdQuest)));
        world.Start();
        Core.PropertyTree.PropertyTreeUtility.TryInsertSorted((Core.PropertyTree.PropertyTree)world.World.Config[0], incomplete);
        var added = new List<string>();
        world.Quests.ThreadAdded += t => added.Add(t.Id);

        Assert.False(world.Quests.TryGetOrCreate("Nowhere", out _));
        // The failed lookup still leaves an entry for the id in the saved state.
        Assert.Contains(world.SceneState.ThreadStates, p => p.Key == "Nowhere");
        Assert.True(world.Quests.TryGetOrCreate("Broken", out var broken));
        // A quest node without content is skipped, yet the thread itself is created and stays
        // active with no quests.
        Assert.Equal((0, Active), (broken.Quests.Count, broken.Phase.Value));
        Assert.True(world.Quests.TryGetOrCreate("board", out var board));
        // Ids match regardless of case, so this counts as a second thread for the same board and
        // is refused without raising ThreadAdded.
        Assert.False(world.Quests.TryAddThread("BOARD", world.SceneState.GetThread("Board"), out _));
        Assert.True(world.Quests.TryGet(board.Quests[1], out var owner));
        Assert.Same(board, owner);
        // The thread keeps the spelling it was first asked for, not the configured one.
        Assert.Equal(["Broken", "board"], added);
    }

    [Fact]
    public void A_stat_path_that_leads_nowhere_names_a_stat_of_the_scene()
    {
        world.AddThread("Board", [("Nowhere/Cleanups", ">=", 2, 1), ("Coins", "+=", 5, 1)]);
        world.Start();
        var quest = world.Thread("Board").Quests[0];
        Assert.Same(world.Scene, quest.StatOwner);
        // When no entity matches the path, the whole path becomes the stat's id and the scene its
        // owner.
        Assert.Equal("Nowhere/Cleanups", quest.Stat.Id);
        Assert.Equal(
            ["Quest_Nowhere/Cleanups_>=_2", "Quest_Nowhere/Cleanups_>=", "Quest_Nowhere/Cleanups_Absolute", "Quest_Nowhere/Cleanups", "Quest_Unknown"],
            quest.EnumerateLocalizationIds());
    }
}
