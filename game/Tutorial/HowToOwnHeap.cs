using System.Runtime.CompilerServices;
using Core.Mutables;
using Core.Trade;
using Engine.Injection;
using Engine.Tasks;
using Game.Characters;
using Game.Entities;
using Game.Intents;
using Game.Upgrades;
using Game.World;

namespace Game.Tutorial;

/// <summary>
/// Teaches buying a heap: the heap's purchase pad waits until the scenario starts; a player short of its price gets
/// the missing resources at the base and is led there, then to the pad, until the heap is owned.
/// </summary>
[Serializable]
public sealed class HowToOwnHeap : ScenarioBase
{
    public string pathHeapToOwn = string.Empty;
    public string pathBase = string.Empty;

    [Inject] public SceneEntity? sceneEntity;
    [Inject] public Exchange? exchange;
    [Inject] public PlayableCharacter? player;

    [NonSerialized] private Entity? heapEntity;
    [NonSerialized] private ProximityIntentUpgradeEntity? proximityUpgrade;

    protected override void Prepare()
    {
        if (sceneEntity is null || !sceneEntity.TryGetEntity(pathHeapToOwn, out heapEntity) || !heapEntity.TryGetBehaviour(out proximityUpgrade))
            throw Fail("heap at '" + pathHeapToOwn + "' not found");
        proximityUpgrade.SceneObject.SetActive(false);
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    protected override async ValueTask StartAsync(CancellationToken ct)
    {
        var heap = heapEntity!;
        if (!heap.TryGetBehaviour<GradableEntityBehaviour>(out var gradable)) throw Fail("heap at '" + pathHeapToOwn + "' is not gradable");
        if (!sceneEntity!.TryGetEntity(pathBase, out var baseEntity) || !baseEntity.TryGetBehaviour<ResourcesSpawner>(out var resources))
            throw Fail("resource spawner at '" + pathBase + "' not found");
        // the grade is read once the heap has had its first frame
        while (!gradable.HasStarted) await FrameTasks.NextFrame(ct);
        if (gradable.SelfGrade is not { } grade || !grade.TryGetPriceNext(out var price)) throw Fail("heap at '" + pathHeapToOwn + "' has no next price");

        await GiveMissingAsync(price, resources, exchange!, player!.Transform, ct);

        proximityUpgrade!.SceneObject.SetActive(true);
        var pad = heap.GetComponentInChildren<ProximityIntentUpgradeEntity>() ?? proximityUpgrade;
        var toPad = Arrow(player!.Transform, pad.Transform, "Arrow_OwnHeap_Hint");
        try
        {
            while (grade.Level < 1) await grade.LevelStat.WaitForChange(ct);
        }
        finally { toPad.Dispose(); }
    }

    protected override void Cleanup()
    {
        if (proximityUpgrade is { IsDestroyed: false }) proximityUpgrade.SceneObject.SetActive(true);
    }
}
