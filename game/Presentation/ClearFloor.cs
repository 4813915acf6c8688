using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;
using Game.World;

namespace Game.Presentation;

/// <summary>The ground under a heap: "_Blend" of its mesh materials follows its curve at the heap's fill rate (both clamped to 0…1).</summary>
public sealed class ClearFloor : Behaviour
{
    [Authored] public GarbageSpawner? garbageSpawner;
    [Authored] public AnimationCurve curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    private MeshRenderer[] meshes = [];

    protected override void Awake() => meshes = GetComponentsInChildren<MeshRenderer>(includeInactive: true);

    protected override void Update()
    {
        if (garbageSpawner == null) return;
        var blend = Math.Clamp(curve.Evaluate(Math.Clamp(garbageSpawner.FillRate.Value, 0f, 1f)), 0f, 1f);
        for (var i = 0; i < meshes.Length; i++) meshes[i].Material.SetFloat(KnownProperties.Blend, blend);
    }
}
