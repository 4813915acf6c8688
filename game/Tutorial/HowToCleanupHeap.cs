using System.Numerics;
using System.Runtime.CompilerServices;
using Core.Modals;
using Engine.Injection;
using Engine.Scenes;
using Engine.Tasks;
using Engine.Logging;
using Game.Characters;
using Game.Customers;
using Game.Entities;
using Game.World;

namespace Game.Tutorial;

/// <summary>
/// Leads the player through cleaning a heap once more: the arrow points at the farthest piece of the heap, then at
/// the base when the cargo has no room for that piece, until the heap is empty.
/// </summary>
[Serializable]
public sealed class HowToCleanupHeap : ScenarioBase
{
    public const float Empty = 1f / 4096f;

    public Modal? hintModalTemplate;
    public string pathCustomers = string.Empty;
    public string pathHeap = string.Empty;
    public string pathBase = string.Empty;

    [Inject] public SceneEntity? sceneEntity;
    [Inject] public PlayableCharacter? player;

    protected override void Prepare() { }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    protected override async ValueTask StartAsync(CancellationToken ct)
    {
        var scene = sceneEntity ?? throw Fail("no scene entity");
        if (!scene.TryGetEntity(pathHeap, out var heapEntity) || !heapEntity.TryGetBehaviour<GarbageSpawner>(out var heap))
            throw Fail("heap at '" + pathHeap + "' not found");
        if (hintModalTemplate != null) await ShowCustomersAsync(scene, heapEntity, ct);
        if (!scene.TryGetEntity(pathBase, out var baseEntity) || !baseEntity.TryGetBehaviour<CargoConverter>(out var converter))
            throw Fail("cargo converter at '" + pathBase + "' not found");
        if (player?.GetComponent<Cargo>() is not { } cargo) throw Fail("player has no cargo");
        // at a launch that begins with this scenario the world may not have had its first frame yet
        while (!heap.HasStarted || !cargo.HasStarted) await FrameTasks.NextFrame(ct);

        ShowBother();
        var cleanupsRequired = (int)(heap.Cleanups?.Value ?? 0d) + 1;
        while (heap.IsFilled.Value && (heap.Cleanups?.Value ?? 0d) < cleanupsRequired)
        {
            while (FarthestPiece(heap) is { } piece)
            {
                var arrow = Arrow(piece.Transform, "Arrow_Cleanup_Hint");
                try
                {
                    while (!piece.IsDestroyed && cargo.IsSpaceEnough(piece)) await FrameTasks.NextFixedStep(ct);
                }
                finally { arrow.Dispose(); }
                if (!((piece.IsDestroyed || cargo.IsSpaceEnough(piece)) && heap.IsFilled.Value)) break;
            }
            await FrameTasks.NextFrame(ct);
            if (cargo.FillRate > Empty)
            {
                var arrow = Arrow(converter.Transform, "Arrow_Convert_Hint");
                try
                {
                    while (cargo.FillRate > Empty) await FrameTasks.NextFixedStep(ct);
                }
                finally { arrow.Dispose(); }
            }
            await FrameTasks.NextFrame(ct);
        }
    }

    /// <summary>The piece of the heap farthest from the player (the earlier one of equally far pieces), if any.</summary>
    private Collectable? FarthestPiece(GarbageSpawner heap)
    {
        var from = player!.Transform.Position;
        var place = heap.SpawnPlace;
        Collectable? farthest = null;
        var best = float.NegativeInfinity;
        for (var i = 0; i < place.ChildCount; i++)
        {
            var child = place.GetChild(i);
            if (!child.SceneObject.TryGetComponent<Collectable>(out var collectable) || collectable.IsDestroyed) continue;
            var distance = Vector3.DistanceSquared(child.Position, from);
            if (distance <= best) continue;
            best = distance;
            farthest = collectable;
        }
        return farthest;
    }

    private DirectionArrowHint Arrow(Transform target, string hint) => Arrow(player!.Transform, target, hint);

    /// <summary>Shows who comes to a cleaned heap: the hint window and the view on the heap's first customer.</summary>
    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask ShowCustomersAsync(SceneEntity scene, Entity heapEntity, CancellationToken ct)
    {
        if (!scene.TryGetEntity(pathCustomers, out var customersEntity) || !customersEntity.TryGetBehaviour<CustomersManager>(out var customers))
            throw Fail("customers at '" + pathCustomers + "' not found");
        await FrameTasks.DelayFrames(3, token: ct);
        var waiting = customers.GetCustomers(heapEntity);
        Customer? first = null;
        foreach (var customer in waiting) { first = customer; break; }
        if (first is null)
        {
            Log.ErrorFormat("While '{0}' scenario, no customers found", Id);
            return;
        }
        var hint = Modals!.Show(hintModalTemplate!);
        var focus = InstantiateDisposable<CameraFocusHint>(null).WithTarget(first.Transform);
        try { await WaitGoneAsync(hint, ct); }
        finally
        {
            focus.Dispose();
            hint.Dispose();
        }
    }

    protected override void Cleanup() { }
}
