using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;
using Game.World;

namespace Bench.World;

/// <summary>
/// One frame of the default gameplay scene (<see cref="RunningWorld"/>) holding 3,000 garbage pieces (600 more on
/// each of its five heaps, laid out in two layers around it), with its scene activity and without it (the component
/// removed, the simulation left running): the heaps resting, and stirred (every frame the pieces of the next heap
/// in turn are woken, as the vacuum, the robots and the cockroaches do in a living world).
/// What it can show is bounded by the scene: of the five heaps only the two south of the base are remote from the
/// player's place and view; the three others lie in view, their laid-out pieces touch across heaps and the zone's
/// cockroaches keep bumping them, so they stay awake with or without it. Resting, the simulation puts the still far
/// heaps to sleep by itself, so both cases move the same pieces (and the near heaps fall asleep and are bumped awake
/// again in turns, so resting frames spread over two modes); stirred, the far heaps sleep again within five physics
/// steps with it and stay awake without it. The cleanup prints the awake pieces of each heap.
/// </summary>
[MemoryDiagnoser]
public class SceneActivityBenchmarks
{
    public const int Pieces = 3000;
    private const float Spacing = 0.62f;

    private RunningWorld world = null!;
    private GarbageSpawner[] heaps = [];
    private int next;

    [Params(true, false)]
    public bool Activity { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = new RunningWorld();
        var scene = world.Host.Runtime.Scenes.LoadedScenes.First(s => s.FindComponents<GarbageSpawner>().Length > 0);
        heaps = scene.FindComponents<GarbageSpawner>();
        var perHeap = Pieces / heaps.Length;
        foreach (var heap in heaps) Fill(heap, perHeap);
        if (!Activity)
        {
            foreach (var activity in scene.FindComponents<SceneActivity>()) EngineObject.Destroy(activity.SceneObject);
            world.Host.Step();
            world.Host.Runtime.Physics.SimulationMode = SimulationMode.Automatic;
        }
        var total = heaps.Sum(h => h.InstancesCount);
        if (total < Pieces) throw new InvalidOperationException($"Only {total} pieces.");
        // the pieces settle, and every heap has been stirred a few times
        world.Host.Step(1200);
        for (var i = 0; i < 300; i++) StirredFrame();
    }

    /// <summary>Lays <paramref name="count"/> pieces of the heap's first skin around it, on the ground, in two layers.</summary>
    private static void Fill(GarbageSpawner heap, int count)
    {
        var skin = heap.SpawnGroups.Count > 0 ? heap.SpawnGroups[0].Skin : "Bag";
        var perLayer = (count + 1) / 2;
        var side = (int)MathF.Ceiling(MathF.Sqrt(perLayer));
        var centre = heap.SpawnPlace.Position;
        for (var i = 0; i < count; i++)
        {
            var layer = i / perLayer;
            var cell = i % perLayer;
            var x = (cell % side - (side - 1) * 0.5f) * Spacing;
            var z = (cell / side - (side - 1) * 0.5f) * Spacing;
            heap.Spawn(skin, centre + new Vector3(x, 0.3f + layer * 0.6f, z), silent: true);
        }
        heap.NotifySpawnedObjectsCountChanged();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // what the figures rest on: how many pieces the simulation still moves, heap by heap (remote ones marked)
        var activity = heaps.Length > 0 ? heaps[0].SceneObject.Scene?.FindComponents<SceneActivity>().FirstOrDefault() : null;
        Console.WriteLine($"// Activity={Activity}: awake pieces " + string.Join(", ", heaps.Select(h => $"{h.SceneObject.Name}{(activity?.IsRemote(h.SpawnPlace.Position) == true ? " (remote)" : "")} {Awake(h)}/{h.InstancesCount}")));
        world.Dispose();
    }

    private static int Awake(GarbageSpawner heap)
    {
        var place = heap.SpawnPlace;
        var awake = 0;
        for (var c = 0; c < place.ChildCount; c++)
            if (place.GetChild(c).SceneObject.TryGetComponent<Rigidbody>(out var body) && !body.IsSleeping) awake++;
        return awake;
    }

    [Benchmark]
    public void RestingFrame() => world.Host.Step();

    [Benchmark]
    public void StirredFrame()
    {
        var heap = heaps[next];
        next = (next + 1) % heaps.Length;
        var place = heap.SpawnPlace;
        for (var c = 0; c < place.ChildCount; c++)
            if (place.GetChild(c).SceneObject.TryGetComponent<Rigidbody>(out var body)) body.WakeUp();
        world.Host.Step();
    }
}
