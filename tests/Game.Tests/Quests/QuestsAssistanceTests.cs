/*
 * Covers the help given to the player for a quest: which assistant is picked, how long it runs,
 * how a panel's toggle starts it, and which quests the stat owner and owned count assistants
 * accept. The first two tests use Recorder, which writes its calls to a shared list, so the order
 * of start and end can be read back. The others build entities and configuration and ask an
 * assistant directly. The board and its thread have to be set up through QuestsWorld before a
 * quest can be fetched.
 */
using Core.Mutables;
using Core.PropertyTree;
using Engine.Scenes;
using Game.Entities;
using Game.Quests;
using Game.Quests.Assistance;
using Game.Tests.Entities;
using Game.Upgrades;
using Game.World;
using static Game.Quests.QuestPhase;
using static Game.Tests.Entities.EntityWorld;

namespace Game.Tests.Quests;

public sealed class QuestsAssistanceTests : IDisposable
{
    private readonly QuestsWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>Writes down what it is asked to do: which quest it helps and in which phases.</summary>
    [Serializable]
    private sealed class Recorder(string statId, List<string> log, string name) : QuestAssistant
    {
        /// <summary>
        /// A null quest yields a null id, which matches no recorder here, so it is refused without
        /// an exception.
        /// </summary>
        public override bool CanAssist(Quest? quest) => quest?.Stat.Id == statId;

        public override async ValueTask AssistActiveAsync(Quest quest, CancellationToken token)
        {
            log.Add($"{name} active {quest.Index}");
            // The wait ends by a phase change or by cancellation. The finally block logs the end
            // in both cases, which lets the tests see that help was stopped and not just replaced.
            try { await quest.Phase.WaitForChange(token); }
            finally { log.Add($"{name} active {quest.Index} ends"); }
        }

        public override async ValueTask AssistCompletedAsync(Quest quest, CancellationToken token)
        {
            // There is no matching end line for this phase, so stopping the help here leaves the
            // log as it is.
            log.Add($"{name} completed {quest.Index}");
            await quest.Phase.WaitForChange(token);
        }
    }

    [Fact]
    public void The_first_assistant_that_takes_a_quest_helps_through_its_phases_until_another_quest_is_assisted()
    {
        world.AddThread("Board", [("Coins", "+=", 5, 1), ("Gems", "+=", 5, 1), ("Cleanups", "+=", 5, 1)]);
        var log = new List<string>();
        QuestsAssistanceManager assistance = null!;
        world.Start(w =>
        {
            assistance = w.Board.SceneObject.AddComponent<QuestsAssistanceManager>();
            // Two recorders accept coins. The order in the array decides, so "second" must stay
            // out of the log.
            assistance.assistants = [new Recorder("Coins", log, "coins"), new Recorder("Coins", log, "second"), new Recorder("Gems", log, "gems")];
        });
        var quests = world.Thread("Board").Quests;
        quests[0].SetPhase(Active, force: false);
        assistance.Assist(quests[0]);
        Assert.Same(assistance.assistants[0], assistance.Running);
        // The stat change completes the quest, and the same assistant goes on from its active part
        // to its completed part.
        world.Coins.Value += 5;
        Assert.Equal(["coins active 0", "coins active 0 ends", "coins completed 0"], log);

        // a quest no assistant takes gets no help, and the help before it ends
        assistance.Assist(quests[2]);
        Assert.Null(assistance.Running);
        // Nobody is listening to this quest any more, so its phase change adds no line. It also
        // opens the next quest, which is then taken below.
        quests[0].SetPhase(Archived, force: false);
        Assert.Equal(3, log.Count);

        quests[1].SetPhase(Active, force: false);
        assistance.Assist(quests[1]);
        Assert.Same(assistance.assistants[2], assistance.Running);
        Assert.Equal("gems active 1", log[^1]);
        // Destroying the manager cancels the running help, and the recorder's finally block writes
        // the last line at once.
        Engine.EngineObject.DestroyImmediate(assistance);
        Assert.Equal("gems active 1 ends", log[^1]);
    }

    [Fact]
    public void Switching_a_panels_toggle_on_asks_for_help_and_switching_it_off_leaves_the_help()
    {
        world.AddThread("Board", [("Coins", "+=", 5, 1), ("Coins", "+=", 5, 1)]);
        var log = new List<string>();
        Engine.UI.Toggle toggle = null!;
        QuestsAssistanceManager assistance = null!;
        world.Start(w =>
        {
            assistance = w.Board.SceneObject.AddComponent<QuestsAssistanceManager>();
            assistance.assistants = [new Recorder("Coins", log, "coins")];
        });
        var quest = world.Thread("Board").Quests[0];
        quest.SetPhase(Active, force: false);
        var panelObject = new SceneObject("Panel", world.Board.Transform);
        // The panel stays inactive while its parts are added. Activate then wakes it with the
        // scope that holds the quest and the modals manager.
        panelObject.SetActive(false);
        var panel = panelObject.AddComponent<Game.Quests.UI.QuestPanel>();
        toggle = panelObject.AddComponent<Engine.UI.Toggle>();
        panelObject.AddComponent<QuestAssistanceToggle>().questPanel = panel;
        using var scope = world.Container.CreateScope(b =>
        {
            b.RegisterInstance(quest);
            b.RegisterInstance(new Core.Modals.ModalsManager(Engine.Assets.DataAsset.Create<Core.Modals.ModalsConfig>(_ => { }), world.Container));
        });
        world.World.Activate(panelObject, scope);
        world.World.Host.Step(2);
        Assert.Null(assistance.Running);

        toggle.IsOn = true;
        Assert.NotNull(assistance.Running);
        toggle.IsOn = false;
        Assert.NotNull(assistance.Running);
        // A single line shows that switching off neither ended the help nor started it again.
        Assert.Equal(["coins active 0"], log);
    }

    [Theory]
    [InlineData("Field/Heap/Cleanups", true)]
    [InlineData("Field/Cleanups", false)]
    [InlineData("Board/ActiveQuests", true)]
    [InlineData("Player/SpaceCapacityLevel", false)]
    [InlineData("MachineLevel/Power", true)]
    public void The_stat_owner_is_shown_for_a_heaps_cleanups_a_givers_quests_and_a_levels_entity(string statPath, bool assisted)
    {
        world.AddThread("Board", [(statPath, ">=", 5, 1), ("Coins", "+=", 5, 1)]);
        world.Start(w =>
        {
            var field = AddEntity<Game.Entities.Entity>("Field", w.Scene.Transform);
            AddEntity<Game.Entities.Entity>("Heap", field.Transform).SceneObject.AddComponent<GarbageSpawner>();
            AddEntity<Game.Entities.Entity>("Player", w.Scene.Transform);
            AddEntity<Game.Entities.Entity>("MachineLevel", w.Scene.Transform);
        });
        Assert.Equal(assisted, new QuestStatOwnerAssistant().CanAssist(world.Thread("Board").Quests[0]));
    }

    [Fact]
    public void The_owned_count_hint_is_for_the_cheapest_entity_not_yet_owned()
    {
        var rootConfig = Node(" ", Node(Game.Quests.QuestsManager.IdQuests),
            Node("Heap1", Node(Grade.IdGrades, Numbers("Coins", 0, 500))),
            Node("Heap2", Node(Grade.IdGrades, Numbers("Coins", 0, 200))),
            Node("Heap3", Node(Grade.IdGrades, Numbers("Coins", 0, 900))));
        world.AddThread("Board", [("Field/OwnedCount", ">=", 3, 1), ("Coins", "+=", 5, 1)]);
        GradableEntitiesAccumulator counter = null!;
        Entity[] heaps = [];
        world.Start(w =>
        {
            var config = (PropertyTree)w.World.Config;
            // The heaps' prices go into the configuration before the heap entities are created, so
            // their grades can be found there. The array is a snapshot, which keeps the loop
            // independent of what the insertion does to the source node.
            foreach (var node in rootConfig.Where(n => n.Id != Game.Quests.QuestsManager.IdQuests).ToArray()) PropertyTreeUtility.TryInsertSorted(config, node);
            var field = AddEntity<Entity>("Field", w.Scene.Transform);
            counter = field.SceneObject.AddComponent<GradableEntitiesAccumulator>();
            heaps = [.. new[] { "Heap1", "Heap2", "Heap3" }.Select(id => AddEntity<Entity>(id, field.Transform))];
            foreach (var heap in heaps) heap.SceneObject.AddComponent<GradableEntityBehaviour>();
        });
        world.World.Host.Step();
        // Heap2 is the cheapest at 200, but level 1 makes it owned. Of the other two, Heap1 at 500
        // beats Heap3 at 900.
        heaps[1].GetComponent<GradableEntityBehaviour>()!.SelfGrade!.Level = 1;
        var quest = world.Thread("Board").Quests[0];
        Assert.True(new OwnedCountAssistant().CanAssist(quest));
        Assert.Same(heaps[0], OwnedCountAssistant.Cheapest(quest)!.Entity);
    }
}
