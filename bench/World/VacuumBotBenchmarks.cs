using System.Numerics;
using BenchmarkDotNet.Attributes;
using Content.Building;
using Content.Data;
using Content.Scenes;
using Core.Messages;
using Core.Persistence;
using Core.PropertyTree;
using Core.Stats;
using Engine.Assets;
using Engine.Injection;
using Engine.Loop;
using Engine.Navigation;
using Engine.Physics;
using Engine.Scenes;
using Game.Entities;
using Game.World;

namespace Bench.World;

/// <summary>
/// One frame of six vacuum robots of the shipped build, each in its own zone with a heap of the shipped templates
/// (whose pieces never die, so the robots keep driving at them and racing the wait for them, frame after frame),
/// against the peer with the same world and the robots' behaviour switched off (standing). The difference is what
/// the robots' loop and steering cost; the robots' cargo is too large to ever send them home.
/// </summary>
[MemoryDiagnoser]
public class VacuumBotBenchmarks
{
    private const float Step = 0.02f;
    private const int Robots = 6;
    private TestHost host = null!;
    private readonly List<VacuumBot> robots = [];

    [GlobalSetup(Target = nameof(RobotsWorking))]
    public void SetupWorking() => Build(working: true);

    [GlobalSetup(Target = nameof(RobotsStanding))]
    public void SetupStanding() => Build(working: false);

    private void Build(bool working)
    {
        host = new TestHost(Step);
        var config = Config();
        var scope = BenchWorld.BuildWalkersScope(host, config);

        var sceneObject = BenchWorld.CreateWalkersScene(-30f);
        for (var i = 0; i < Robots; i++)
        {
            var zone = new SceneObject("Zone " + i, sceneObject.Transform);
            zone.AddComponent<Entity>().id = "Zone" + i;
            var centre = new Vector3(i % 3 * 20f - 20f, 0f, i / 3 * 20f - 10f);
            GameplayWorld.BuildHeap(zone.Transform, 1, centre, 1.4f);
            robots.Add(VacuumBotBuilder.Build(zone.Transform, i + 1, centre + new Vector3(6f, 0f, 0f), -90f, GameplayZones.BackyardBotDome));
        }
        // standing robots never start their loop
        if (!working) foreach (var robot in robots) robot.Enabled = false;
        scope.InjectHierarchy(sceneObject);
        sceneObject.SetActive(true);
        host.Step();
        foreach (var robot in robots) robot.GetComponent<Cargo>()!.SpaceCapacity!.Value = 1e9;
        host.Step(600);
        foreach (var robot in robots)
            if (working != robot.CurrentHeap is not null) throw new InvalidOperationException($"{robot.Name} is {(working ? "not cleaning" : "cleaning")} after ten seconds.");
    }

    private static IPropertyTree Config()
    {
        return BenchWorld.Node(" ",
            BenchWorld.Collectables(),
            BenchWorld.Node(GameplayWorld.HeapId,
                BenchWorld.Node("GarbageSpawn",
                    BenchWorld.Node("Group1", new PropertyTreeStringsList(GarbageSpawner.IdSkin, ["-", CollectableTemplates.Bag]), new PropertyTreeNumbersList(GarbageSpawner.IdCountMax, [0, 12])),
                    new PropertyTreeNumbersList(GarbageSpawner.IdReplenishPeriod, [0, 1000])),
                BenchWorld.Node("Damageable", new PropertyTreeNumbersList("Health", [1e12, 1e12])),
                BenchWorld.Node("CleanupReward", new PropertyTreeNumbersList("Coins", [0, 0]))),
            BenchWorld.Node(VacuumBotBuilder.VacuumBotId, BenchWorld.Node("Impact", new PropertyTreeNumbersList("Power", [2, 3]), new PropertyTreeNumbersList("Radius", [1.2, 1.4])), BenchWorld.Node("Cargo")));
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void RobotsStanding() => host.Step();

    [Benchmark]
    public int RobotsWorking()
    {
        host.Step();
        return robots[0].Cargo!.ReservedSpace.Count;
    }
}
