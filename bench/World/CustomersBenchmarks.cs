using System.Numerics;
using BenchmarkDotNet.Attributes;
using Content.Building;
using Content.Data;
using Content.Scenes;
using Core.PropertyTree;
using Core.Stats;
using Engine.Assets;
using Engine.Injection;
using Engine.Loop;
using Engine.Navigation;
using Engine.Scenes;
using Engine.Splines;
using Game.Customers;
using Game.Entities;
using Game.World;

namespace Bench.World;

/// <summary>
/// One frame of 60 customers of the shipped templates at 6 heaps, 10 at each, while 6 vacuum robots work, against the
/// peer with the same world and no customers (the managers switched off). Three heaps are full (their pieces never
/// die, so their robots keep driving at them) and their customers wait in line; the other three are empty for good
/// and their customers act at their places, each zone's robot working on a full heap beside it. The difference is
/// what the customers cost: their walk and their bodies' looks, the queues' waiting, the actions' easing.
/// </summary>
[MemoryDiagnoser]
public class CustomersBenchmarks
{
    private const float Step = 0.02f;
    private const int Zones = 6;
    private const int PerHeap = 10;
    private TestHost host = null!;
    private readonly List<CustomersManager> managers = [];
    private readonly List<VacuumBot> robots = [];

    [GlobalSetup(Target = nameof(CustomersAndRobots))]
    public void SetupCustomers() => Build(customers: true);

    [GlobalSetup(Target = nameof(RobotsOnly))]
    public void SetupRobots() => Build(customers: false);

    private void Build(bool customers)
    {
        host = new TestHost(Step);
        var config = Config();
        var scope = BenchWorld.BuildWalkersScope(host, config);

        var sceneObject = BenchWorld.CreateWalkersScene(-34f);
        var templates = CustomerBodyBuilder.CreateTemplates();
        for (var i = 0; i < Zones; i++)
        {
            var zone = new SceneObject("Zone " + i, sceneObject.Transform);
            zone.AddComponent<Entity>().id = "Zone" + i;
            var centre = new Vector3(i % 3 * 24f - 24f, 0f, i / 3 * 26f - 14f);
            // the robot's heap, full for good
            var worked = GameplayWorld.BuildHeap(zone.Transform, 1, centre, 1.4f);
            robots.Add(VacuumBotBuilder.Build(zone.Transform, i + 1, centre + new Vector3(6f, 0f, 0f), -90f, GameplayZones.BackyardBotDome));
            // the customers' heap: the robot's in the first three zones, one empty for good beside it in the others
            var visited = i < 3 ? worked : GameplayWorld.BuildHeap(zone.Transform, 2, centre + new Vector3(-8f, 0f, 6f), 1.4f);
            Places(visited);
            var spawn = new SceneObject("Spawn", zone.Transform).Transform;
            spawn.Position = centre + new Vector3(-6f, 0f, -8f);
            var manager = zone.AddComponent<CustomersManager>();
            manager.customerTemplates = templates;
            manager.spawnPlaces = [spawn];
            manager.customersCountMax = PerHeap;
            manager.Enabled = customers;
            managers.Add(manager);
        }
        scope.InjectHierarchy(sceneObject);
        sceneObject.SetActive(true);
        host.Step();
        foreach (var robot in robots) robot.GetComponent<Cargo>()!.SpaceCapacity!.Value = 1e9;
        host.Step(1500);
        foreach (var robot in robots)
            if (robot.CurrentHeap is null) throw new InvalidOperationException($"{robot.Name} is not cleaning after thirty seconds.");
        var all = managers.Sum(m => m.Customers.Count);
        var settled = managers.Sum(m => m.Customers.Count(c => c.Human!.IsActing || c.Ticket is { } t && Vector3.DistanceSquared(c.Transform.Position, t.Placement.Position) < 0.5f));
        if (customers && (all != Zones * PerHeap || settled != all)) throw new InvalidOperationException($"{all} customers, {settled} of them in line or acting after thirty seconds.");
    }

    /// <summary>Ten places in a ring around the heap and a straight queue of eleven metres beside it.</summary>
    private static void Places(GarbageSpawner heap)
    {
        var places = new SceneObject("Places", heap.Transform);
        for (var p = 0; p < PerHeap; p++)
        {
            var angle = MathF.Tau * p / PerHeap;
            var place = new SceneObject("Place " + p, places.Transform);
            place.Transform.LocalPosition = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 2.6f;
            place.Transform.LookAt(heap.Transform.Position);
            place.AddComponent<ActionPlace>().actionClip = p % 2 == 0 ? CustomerBodyBuilder.CheerClip : CustomerBodyBuilder.WaveClip;
        }
        var queue = new SceneObject("Queue", heap.Transform);
        queue.AddComponent<SplinePath>().knots = [new Vector3(3.4f, 0f, -1f), new Vector3(3.4f, 0f, -12f)];
        queue.AddComponent<Queue>().spacing = 1.05f;
    }

    private static IPropertyTree Config()
    {
        return BenchWorld.Node(" ",
            BenchWorld.Collectables(),
            BenchWorld.Node(GameplayWorld.HeapId,
                BenchWorld.Node("GarbageSpawn",
                    // rank 1 is full of pieces that never die, rank 2 holds none
                    BenchWorld.Node("Group1", new PropertyTreeStringsList(GarbageSpawner.IdSkin, ["-", CollectableTemplates.Bag, CollectableTemplates.Bag]), new PropertyTreeNumbersList(GarbageSpawner.IdCountMax, [0, 12, 0])),
                    new PropertyTreeNumbersList(GarbageSpawner.IdReplenishPeriod, [0, 1000, 1000])),
                BenchWorld.Node("Damageable", new PropertyTreeNumbersList("Health", [1e12, 1e12, 1e12])),
                BenchWorld.Node("CleanupReward", new PropertyTreeNumbersList("Coins", [0, 0, 0])),
                BenchWorld.Node("Customer", BenchWorld.Node(Customer.IdExitSpawn, new PropertyTreeNumbersList(GameSpawns.Coins, [0, 10, 10])))),
            BenchWorld.Node(VacuumBotBuilder.VacuumBotId, BenchWorld.Node("Impact", new PropertyTreeNumbersList("Power", [2, 3]), new PropertyTreeNumbersList("Radius", [1.2, 1.4])), BenchWorld.Node("Cargo")));
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void RobotsOnly() => host.Step();

    [Benchmark]
    public int CustomersAndRobots()
    {
        host.Step();
        return managers[0].Customers.Count;
    }
}
