using Core.PropertyTree;
using Core.Stats;
using Engine.Injection;
using Engine.Scenes;
using Game.Entities;
using Game.Quests;
using Game.Tests.Entities;
using static Game.Tests.Entities.EntityWorld;

namespace Game.Tests.Quests;

/// <summary>
/// A scene entity "Scene" with coins and a child "Board" (a quest giver), a quests service made in the scene's
/// container, and helpers that configure threads as the tables do: one row per quest under Thread/Quest.
/// </summary>
internal sealed class QuestsWorld : IDisposable
{
    public readonly EntityWorld World = new();
    public SceneEntity Scene = null!;
    public Entity Board = null!;
    public QuestsManager Quests = null!;
    public DependencyScope Container = null!;
    private readonly PropertyTree quests = new(QuestsManager.IdQuests);

    public void Dispose() => World.Dispose();

    public SceneState SceneState => (SceneState)World.GetState(typeof(SceneState), "Scene")!;

    public IStat Coins => ((IStatsManager)Scene).GetOrCreate("Coins");

    /// <summary>A thread of quests (stat path, relation text, goal, coins reward), with an optional coins reward of its own.</summary>
    public void AddThread(string id, (string Stat, string Relation, double Goal, double Reward)[] rows, double threadReward = 0d)
    {
        var condition = Node(QuestsThread.IdCondition,
            new PropertyTreeStringsList(QuestsThread.IdStat, [.. rows.Select(r => r.Stat)]),
            new PropertyTreeStringsList(QuestsThread.IdRelation, [.. rows.Select(r => r.Relation)]),
            Numbers(QuestsThread.IdGoal, [.. rows.Select(r => r.Goal)]));
        var quest = Node(QuestsThread.IdQuest, condition, Node(QuestsThread.IdReward, Numbers("Coins", [.. rows.Select(r => r.Reward)])));
        var thread = threadReward > 0 ? Node(QuestsManager.IdThread, quest, Node(QuestsThread.IdReward, Numbers("Coins", threadReward, 0)))
            : Node(QuestsManager.IdThread, quest);
        PropertyTreeUtility.TryInsertSorted(quests, Node(id, thread));
    }

    /// <summary>Builds the scene with the configured threads and starts it (one frame); <paramref name="beforeStart"/> may add components.</summary>
    public void Start(Action<QuestsWorld>? beforeStart = null)
    {
        var root = Node(" ", quests);
        root.UpdateParent(null);
        World.Config = root;
        Scene = AddEntity<SceneEntity>("Scene");
        Board = AddEntity<Entity>("Board", Scene.Transform);
        Container = World.Container(Scene, b =>
        {
            b.Register(_ => SceneState, Lifetime.Singleton);
            b.Register<QuestsManager>(Lifetime.Singleton).AsSelf();
        });
        Quests = Container.Resolve<QuestsManager>();
        beforeStart?.Invoke(this);
        _ = Quests.StartAsync(CancellationToken.None);
        World.Activate(Scene.SceneObject, Container);
    }

    public QuestsThread Thread(string id)
    {
        Assert.True(Quests.TryGetOrCreate(id, out var thread));
        return thread;
    }

    public static QuestPhase[] Phases(QuestsThread thread) => [.. thread.Quests.Select(q => q.Phase.Value)];
}
