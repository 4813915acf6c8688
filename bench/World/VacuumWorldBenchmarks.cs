using System.Numerics;
using BenchmarkDotNet.Attributes;
using Content.Building;
using Content.Scenes;
using Engine.Injection;
using Engine.Mathematics;
using Engine.Navigation;
using Engine.Scenes;
using Game.Characters;
using Game.Scenes;
using Game.World;

namespace Bench.World;

/// <summary>
/// The gameplay scene headless with 300 garbage pieces in 10 heaps (the scene's three and seven more of ranks 1 to 3,
/// each topped up to 30 pieces) settled into their piles, one steady frame at a time: the player's vacuum working on
/// a pile (its reach raised to the last upgrade's, the cargo's room to the whole world's, its power set to 0, so that every physics step impacts, pulls, shakes and links the pieces inside
/// without ever finishing one: the steady state of the work), and, as the peer in the same run, the same world with
/// the player standing away from every heap.
/// </summary>
[MemoryDiagnoser]
public class VacuumWorldBenchmarks
{
    public const int HeapCount = 10;
    public const int PiecesPerHeap = 30;
    private const int SettleFrames = 600;
    private const double FullRadius = 2.6;

    /// <summary>The seven heaps added to the scene's three, clear of them, of the base and of the fences.</summary>
    private static readonly Vector3[] ExtraHeaps =
    [
        new(-12f, 0f, -11f), new(-4f, 0f, -11f), new(4f, 0f, -11f), new(12f, 0f, -11f),
        new(-13f, 0f, 0f), new(-12f, 0f, 12f), new(13f, 0f, 12f),
    ];

    private RunningWorld world = null!;
    private Impactor vacuum = null!;

    [GlobalSetup(Target = nameof(VacuumWorkingOnAPile))]
    public void SetupWorking() => Build(working: true);

    [GlobalSetup(Target = nameof(VacuumIdle))]
    public void SetupIdle() => Build(working: false);

    private void Build(bool working)
    {
        world = new RunningWorld();
        var host = world.Host;
        var scope = LifetimeScope.Find<SceneScope>() ?? throw new InvalidOperationException("No gameplay scene.");
        var scene = scope.sceneEntity!;

        // the extra heaps are built inactive, injected from the scene, then switched on as the scene's own were
        var holder = new SceneObject("Bench Heaps", scene.Transform);
        holder.SetActive(false);
        for (var i = 0; i < ExtraHeaps.Length; i++) GameplayWorld.BuildHeap(holder.Transform, i % 3 + 1, ExtraHeaps[i], 1.4f);
        scope.Container!.InjectHierarchy(holder);
        holder.SetActive(true);
        host.Step(5);

        var heaps = scene.GetComponentsInChildren<GarbageSpawner>();
        if (heaps.Length != HeapCount) throw new InvalidOperationException($"{heaps.Length} heaps instead of {HeapCount}.");
        var pieces = 0;
        foreach (var heap in heaps)
        {
            if (heap.SpawnGroups.Count == 0) throw new InvalidOperationException($"Heap {heap.SceneObject.Name} has no groups.");
            for (var n = 0; heap.InstancesCount < PiecesPerHeap; n++)
                heap.Spawn(heap.SpawnGroups[n % heap.SpawnGroups.Count].Skin);
            pieces += heap.InstancesCount;
        }
        if (pieces != HeapCount * PiecesPerHeap) throw new InvalidOperationException($"{pieces} pieces instead of {HeapCount * PiecesPerHeap}.");
        host.Step(SettleFrames);

        var player = scene.GetComponentInChildren<PlayableCharacter>()!;
        vacuum = player.GetComponent<Impactor>()!;
        vacuum.Power!.Value = 0d;
        // the reach of a fully upgraded vacuum, over most of a pile, and a hold that reserves room for all of it
        vacuum.Radius!.Value = FullRadius;
        player.GetComponent<Cargo>()!.SpaceCapacity!.Value = HeapCount * PiecesPerHeap * 3d;
        var first = heaps[0].Transform.Position;
        // facing east, the vacuum's centre over the first heap; or far from every heap
        player.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        var stand = working ? first - new Vector3(PlayerVacuumBuilder.Reach.Z, 0f, 0f) : new Vector3(0f, 0f, -5f);
        if (!player.GetComponent<NavMeshAgent>()!.Warp(stand)) throw new InvalidOperationException($"The player cannot stand at {stand}.");
        host.Step(RunningWorld.WarmUpFrames);

        var worked = vacuum.Impactables.Count;
        if (working ? worked < PiecesPerHeap / 3 : worked != 0)
            throw new InvalidOperationException($"The vacuum works on {worked} pieces.");
        Console.WriteLine($"// {pieces} pieces in {heaps.Length} heaps, the vacuum working on {worked} ({vacuum.Discarded.Count} refused)");
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void VacuumWorkingOnAPile() => world.Host.Step();

    [Benchmark(Baseline = true)]
    public void VacuumIdle() => world.Host.Step();
}
