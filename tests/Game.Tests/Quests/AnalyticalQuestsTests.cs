/*
 * Checks which analytics events a quest sends on its way from being taken to being claimed. The
 * test swaps the quest world's container for one that also holds the analytics manager, attaches
 * AnalyticalQuests to the board, and then moves one quest through its phases. The recorded calls
 * are compared as text, so the event names, the parameters and their order all count.
 */
using Engine.Injection;
using Game.Analytics.Trackers;
using Game.Quests;
using Game.Tests.Analytics;
using static Game.Quests.QuestPhase;

namespace Game.Tests.Quests;

public sealed class AnalyticalQuestsTests : IDisposable
{
    private readonly QuestsWorld world = new();
    private readonly AnalyticsCalls analytics = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_quest_taken_completed_and_claimed_is_reported_three_times_with_the_same_parameters()
    {
        world.AddThread("Board", [("Coins", "+=", 50, 1), ("Coins", "+=", 5, 1)]);
        world.Start(w =>
        {
            // The container is replaced before AnalyticalQuests is added, so that the component
            // can get the manager that records the calls.
            w.Container.Dispose();
            w.Container = w.World.Container(w.Scene, b =>
            {
                b.Register(_ => w.SceneState, Lifetime.Singleton);
                b.RegisterInstance(w.Quests);
                b.RegisterInstance(analytics.Manager);
            });
            w.Board.SceneObject.AddComponent<AnalyticalQuests>();
        });
        world.Coins.Value = 120;
        var quest = world.Thread("Board").Quests[0];
        // A quest that is merely open for taking is not reported.
        Assert.Empty(analytics.Of("amplitude"));

        quest.SetPhase(Active, force: false);
        // The goal is relative: taken at 120 coins and asking for 50 more, the quest completes at
        // 170 without a call to SetPhase. That is also why goal_abs is 170 in all three events.
        world.Coins.Value = 170;
        quest.SetPhase(Archived, force: false);
        const string parameters = "(stat = \"Coins\", at = \"Scene\", goal_abs = 170d, goal_rel = 50d, thread = \"Board\")";
        Assert.Equal(
            ["amplitude quest_activated" + parameters, "amplitude quest_completed" + parameters, "amplitude quest_archived" + parameters],
            analytics.Of("amplitude"));
        Assert.Equal(3, analytics.Of("firebase quest_").Count);
    }
}
