using System.Numerics;
using BenchmarkDotNet.Attributes;
using Content.Building;
using Core.Messages;
using Core.Persistence;
using Core.PropertyTree;
using Core.Stats;
using Engine.Assets;
using Engine.Injection;
using Engine.Loop;
using Engine.Physics;
using Engine.Scenes;
using Game.Entities;
using Game.World;

namespace Bench.World;

/// <summary>
/// One frame (one physics step) of 300 garbage pieces of the shipped templates in 10 heaps on a floor, and a player
/// with the shipped vacuum and cargo: standing in the first heap, working on the pieces in reach (pulled along the
/// field, shaking, scaled by health, linked to the vacuum by a line; their health is too large to ever run out, so
/// the frame stays the same), against the peer with the player away from every heap (the vacuum idle).
/// </summary>
[MemoryDiagnoser]
public class VacuumBenchmarks
{
    private const float Step = 0.02f;
    private const string HeapId = "Heap";
    private TestHost host = null!;
    private Impactor impactor = null!;

    [GlobalSetup(Target = nameof(VacuumWorking))]
    public void SetupWorking() => Build(working: true);

    [GlobalSetup(Target = nameof(VacuumIdle))]
    public void SetupIdle() => Build(working: false);

    private void Build(bool working)
    {
        host = new TestHost(Step);
        var builder = new ScopeBuilder("bench scene");
        builder.RegisterInstance(DataAsset.Create<StatsInfo>(_ => { }));
        builder.RegisterInstance(Config()).As<IPropertyTree>();
        BenchWorld.RegisterStatesAndMessages(builder);
        var scope = DependencyScope.Build(builder);

        var (sceneObject, floor) = BenchWorld.CreateScene();
        var playerObject = new SceneObject("Player", sceneObject.Transform);
        var player = playerObject.AddComponent<Entity>();
        player.Init("Player", 0);
        impactor = PlayerVacuumBuilder.Build(player);
        playerObject.Transform.Position = working ? new Vector3(-1.15f, 0f, -1.2f) : new Vector3(0f, 0f, 30f);
        scope.InjectHierarchy(sceneObject);
        sceneObject.SetActive(true);
        host.Step();
        player.SceneObject.GetComponent<Cargo>()!.SpaceCapacity!.Value = 1e9;

        var templates = CollectableTemplates.CreateAll();
        for (var heap = 0; heap < 10; heap++)
        {
            var centre = new Vector3(heap % 5 * 7f, 0f, heap / 5 * 7f);
            for (var i = 0; i < 30; i++)
            {
                var template = templates[CollectableTemplates.GarbageKinds[i % CollectableTemplates.GarbageKinds.Count]];
                var entity = template.GetComponent<Entity>()!;
                entity.Init(HeapId, 0);
                var position = centre + new Vector3(i % 4 * 0.7f - 1f, 0.3f + i / 16 * 0.7f, i / 4 % 4 * 0.7f - 1f);
                var piece = scope.Instantiate(template, sceneObject.Transform, position, Quaternion.Identity);
                entity.Init(string.Empty, 0);
                piece.GetComponent<Collectable>()!.AddAmount("Space", 1d);
            }
        }
        host.Step(300);
        if (working && impactor.Impactables.Count == 0) throw new InvalidOperationException("The vacuum reaches no piece.");
        if (!working && impactor.Impactables.Count != 0) throw new InvalidOperationException("The idle vacuum reaches a piece.");
    }

    private static IPropertyTree Config()
    {
        return BenchWorld.Node(" ",
            BenchWorld.Node(HeapId, BenchWorld.Node("Damageable", new PropertyTreeNumbersList("Health", [1e12, 1e12]))),
            BenchWorld.Node("Player", BenchWorld.Node("Impact", new PropertyTreeNumbersList("Power", [2, 3]), new PropertyTreeNumbersList("Radius", [1.6, 1.8])), BenchWorld.Node("Cargo")));
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void VacuumIdle() => host.Step();

    [Benchmark]
    public int VacuumWorking()
    {
        host.Step();
        return impactor.Impactables.Count;
    }
}
