using System.Numerics;
using Content.Building;
using Content.Scenes;
using Engine.Navigation;
using Engine.Scenes;
using Game.Entities;
using Game.Presentation;
using Game.World;

namespace Content.Tests.World;

/// <summary>The real gameplay scene, headless: the player's level, the gate to the backyard and the robots.</summary>
public sealed class GameplayZonesTests : GameSceneTest
{
    private Scene scene = null!;

    public GameplayZonesTests() : base("zones")
    {
        // past the tutorial, which keeps the robot and its pad away until it teaches buying them
        Gameplay.GameplayRun.TutorialDone(folder);
    }

    private void StartGame() => scene = StartGameplay();

    private T Single<T>() where T : Component => Assert.Single(scene.FindComponents<T>());

    private Entity Player => scene.FindComponents<Entity>().First(e => e.Id == GameplayScene.PlayerId);

    private VacuumBot Robot(int rank) => scene.FindComponents<VacuumBot>(includeInactive: true).Single(b => b.SceneObject.GetComponentInParent<Entity>(includeInactive: true)!.rank == rank);

    /// <summary>Steps <paramref name="seconds"/> of game time or until <paramref name="done"/> holds; whether it did.</summary>
    private bool Within(float seconds, Func<bool> done, Action? everyFrame = null)
    {
        for (var t = 0f; t < seconds; t += host.FrameTime)
        {
            everyFrame?.Invoke();
            if (done()) return true;
            host.Step();
        }
        return done();
    }

    [Fact]
    public void Experience_opens_the_gate_to_the_backyard_whose_robot_cleans_a_heap_and_unloads_at_the_base()
    {
        StartGame();
        var level = Single<PlayerLevel>();
        var gate = Single<Gates>();
        var view = Single<GateView>();
        var converter = Single<CargoConverter>();
        var player = Player;
        var agent = player.GetComponent<NavMeshAgent>()!;
        var backyard = new Vector3(0f, 0f, -12f);
        Assert.Equal(0, level.Level!.Value);
        Assert.True(gate.IsLocked.Value);
        Assert.True(view.barrier!.Enabled);

        // locked: the player cannot get past the fence, and the backyard's robot sleeps
        var robot = Robot(2);
        agent.SetDestination(backyard);
        host.StepSeconds(8f);
        Assert.False(robot.SceneObject.ActiveSelf);
        Assert.True(player.Transform.Position.Z > GameplayZones.FenceZ, $"{player.Transform.Position}");
        Assert.False(gate.IsOpen.Value);

        // experience gems at the vacuum: the player swallows them and reaches level 2
        converter.ResourcesSpawner!.SpawnResource(CollectableTemplates.Experience, 60d, player.GetComponent<Impactor>()!.WorldCenter);
        Assert.True(Within(5f, () => level.Level.Value >= GameplayZones.GateLevel), $"experience {level.Experience!.Value}");
        Assert.InRange(level.Experience!.Value, 40d, 60.000001d);
        Assert.False(gate.IsLocked.Value);
        Assert.False(view.barrier.Enabled);
        Assert.True(robot.SceneObject.ActiveSelf);
        host.Step();
        Assert.True(robot.Entity!.TryGetBehaviour<Game.Upgrades.GradableEntityBehaviour>(out var owned));
        Assert.Equal(1, owned.SelfGrade!.Level);

        // the gate opens as the player walks through, and closes behind
        var opened = false;
        agent.SetDestination(backyard);
        Assert.True(Within(15f, () => player.Transform.Position.Z < GameplayZones.FenceZ - 2f, () => opened |= gate.IsOpen.Value), $"{player.Transform.Position}");
        Assert.True(opened);
        Assert.True(view.Angle > 0f || !gate.IsOpen.Value);

        // the backyard's robot, awake since the gate was unlocked, empties a heap and delivers at the base
        var heaps = scene.FindComponents<GarbageSpawner>().Where(h => h.Entity!.Id == GameplayZones.YardHeapId).ToArray();
        Assert.Equal(2, heaps.Length);
        Entity delivered = converter.Entity!.Parent!;
        double Space() => delivered.TryGet(Cargo.IdSpace, out var stat) ? stat!.Value : 0d;
        var before = Space();
        Assert.True(Within(240f, () => Space() > before), $"the robot at {robot.Transform.Position}, its cargo {robot.Cargo!.Space!.Value}; {string.Join(" | ", log.Errors)}");
        Assert.True(Within(240f, () => heaps.Any(h => h.Cleanups!.Value >= 1)), $"the robot at {robot.Transform.Position}; heaps hold {string.Join(", ", heaps.Select(h => h.InstancesCount))}");
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_fields_robot_waits_on_its_dock_until_bought_on_its_pad_and_then_cleans_the_fields_heaps()
    {
        StartGame();
        var robot = Robot(1);
        Assert.False(robot.SceneObject.ActiveSelf);
        var field = scene.FindComponents<Entity>().Single(e => e.Id == GameplayZones.FieldId);
        // the bodies of the heaps bought on pads (the big heap, the corner heaps) wait for their purchase too
        var fieldHeaps = GameplayWorld.Heaps.Length + 1 + GameplayPurchases.CornerHeaps.Length;
        Assert.Equal(fieldHeaps, field.GetBehavioursInDescending<GarbageSpawner>().Distinct().Count());
        var holder = robot.SceneObject.GetComponentInParent<Entity>()!;
        Assert.True(holder.TryGetBehaviour<Game.Upgrades.GradableEntityBehaviour>(out var grade));
        Assert.Equal(0, grade.SelfGrade!.Level);

        var pad = holder.GetComponentInChildren<Game.Intents.ProximityIntentUpgradeEntity>()!;
        ((Entity)scene.FindComponents<SceneEntity>().Single()).Create("Coins").Value = 160;
        Player.GetComponent<NavMeshAgent>()!.Warp(pad.Transform.Position);
        Assert.True(Within(5f, () => grade.SelfGrade.Level >= 1), $"the robot's level {grade.SelfGrade.LevelStat.Value}; {string.Join(" | ", log.Errors)}");
        Assert.Equal(10, ((Entity)scene.FindComponents<SceneEntity>().Single()).Create("Coins").Value, 6);
        Assert.True(robot.SceneObject.ActiveSelf);
        host.StepSeconds(1f);
        Assert.False(pad.SceneObject.ActiveSelf);
        Assert.True(Within(60f, () => robot.Cargo?.Space?.Value > 0d), $"the robot at {robot.Transform.Position}; {string.Join(" | ", log.Errors)}");
        Assert.Equal(GameplayWorld.HeapId, robot.CurrentHeap?.Entity?.Id ?? GameplayWorld.HeapId);
        Assert.Equal(fieldHeaps, robot.Heaps.Count);
        Assert.Empty(log.Errors);
    }
}
