using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Cameras;
using Engine.Injection;
using Engine.Physics;
using Engine.Scenes;
using Engine.Tasks;
using Game.Characters;

namespace Game.World;

/// <summary>
/// Keeps physics cheap: the simulation runs only while a scene with a scene activity exists, and the garbage of heaps
/// far from the player (beyond <see cref="worldDistance"/>) or away from the middle of the view (beyond
/// <see cref="viewportDistance"/> in viewport units) is put to sleep, one heap per physics step, once its pieces have
/// settled.
/// </summary>
public sealed class SceneActivity : Behaviour
{
    /// <summary>A heap is put to sleep only when none of its pieces moves faster than this (metres per second).</summary>
    public const float SettledSpeed = 0.25f;

    private static readonly ConditionalWeakTable<PhysicsWorld, Counter> Counts = [];

    [Authored] public float worldDistance = 20f;
    [Authored] public float viewportDistance = 0.75f;
    /// <summary>The camera of the scene; the main camera when none is set.</summary>
    [Authored] public Camera? camera;

    private PhysicsWorld? physics;
    private SceneManager? scenes;
    private PlayableCharacter? player;
    private readonly List<GarbageSpawner> heaps = [];
    private bool counted;

    /// <summary>The number of live scene activities of the physics world.</summary>
    public static int InstancesCount(PhysicsWorld world) => Counts.TryGetValue(world, out var counter) ? counter.Value : 0;

    /// <summary>The heaps the loop goes over.</summary>
    public IReadOnlyList<GarbageSpawner> Heaps => heaps;

    [Inject]
    public void Inject(PhysicsWorld physicsWorld, SceneManager sceneManager, PlayableCharacter playableCharacter)
    {
        physics = physicsWorld;
        scenes = sceneManager;
        player = playableCharacter;
    }

    protected override void Start()
    {
        SleepLoopAsync(DestroyCancellationToken).Forget();
        if (physics is null) return;
        counted = true;
        Counts.GetOrCreateValue(physics).Value++;
        UpdateSimulationMode(physics);
    }

    protected override void OnDestroy()
    {
        if (!counted || physics is null) return;
        counted = false;
        Counts.GetOrCreateValue(physics).Value--;
        UpdateSimulationMode(physics);
    }

    private static void UpdateSimulationMode(PhysicsWorld world) =>
        world.SimulationMode = InstancesCount(world) <= 0 ? SimulationMode.Manual : SimulationMode.Automatic;

    /// <summary>Whether a point lies beyond the world distance from the player or beyond the viewport distance from the middle of the view.</summary>
    public bool IsRemote(Vector3 point)
    {
        if (player != null && !player.IsDestroyed)
        {
            var world = Vector3.DistanceSquared(point, player.Transform.Position) / (worldDistance * worldDistance);
            if (world > 1f) return true;
        }
        var view = camera != null ? camera : Camera.Main;
        if (view is null) return false;
        var v = view.WorldToViewportPoint(point);
        var dx = v.X - 0.5f;
        var dy = v.Y - 0.5f;
        return (dx * dx + dy * dy) / (viewportDistance * viewportDistance) > 1f;
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask SleepLoopAsync(CancellationToken token)
    {
        CollectHeaps();
        try
        {
            while (!token.IsCancellationRequested)
            {
                if (heaps.Count == 0)
                {
                    await FrameTasks.NextFixedStep(token);
                    continue;
                }
                for (var i = 0; i < heaps.Count; i++)
                {
                    SleepIfRemote(heaps[i]);
                    await FrameTasks.NextFixedStep(token);
                }
            }
        }
        catch (OperationCanceledException) { }
    }

    private void CollectHeaps()
    {
        heaps.Clear();
        if (scenes is null) return;
        var loaded = scenes.LoadedScenes;
        for (var s = 0; s < loaded.Count; s++) heaps.AddRange(loaded[s].FindComponents<GarbageSpawner>());
        // a scene still being built is not among the loaded ones yet
        if (SceneObject.Scene is { IsLoaded: false } own) heaps.AddRange(own.FindComponents<GarbageSpawner>());
        for (var i = 0; i < heaps.Count; i++)
        {
            var heap = heaps[i];
            Action<int> wake = _ => WakeAll(heap);
            heap.OnSpawnedObjectsCountChanged.AddListener(wake);
            Own(heap.OnSpawnedObjectsCountChanged, wake, static (e, listener) => ((AuthoredEvent<int>)e).RemoveListener((Action<int>)listener!));
        }
    }

    /// <summary>
    /// A piece that goes (swallowed) or comes wakes the heap's sleeping pieces: those it held up fall, instead of
    /// hanging asleep in the air out of the vacuum's reach.
    /// </summary>
    private static void WakeAll(GarbageSpawner heap)
    {
        if (heap.IsDestroyed) return;
        var children = heap.SpawnPlace.Children;
        for (var c = 0; c < children.Count; c++)
            if (children[c].SceneObject.TryGetComponent<Rigidbody>(out var body) && body.IsSleeping) body.WakeUp();
    }

    private void SleepIfRemote(GarbageSpawner heap)
    {
        if (heap.IsDestroyed) return;
        var place = heap.SpawnPlace;
        if (place.SceneObject.IsDestroyed || !IsRemote(place.Position)) return;
        var children = place.Children;
        // a pile sleeps as one: while a piece still falls or tumbles, sleeping the rest would hang it in the air
        for (var c = 0; c < children.Count; c++)
            if (children[c].SceneObject.TryGetComponent<Rigidbody>(out var body) && !body.IsSleeping && body.Velocity.LengthSquared() > SettledSpeed * SettledSpeed)
                return;
        for (var c = 0; c < children.Count; c++)
            if (children[c].SceneObject.TryGetComponent<Rigidbody>(out var body)) body.Sleep();
    }

    private sealed class Counter
    {
        public int Value;
    }
}
