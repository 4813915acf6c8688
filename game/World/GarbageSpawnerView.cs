using Engine.Rendering;
using Engine.Scenes;

namespace Game.World;

/// <summary>
/// Shows a heap's fill level while the renderer of its object is seen: each new fill rate goes into the "_Blend"
/// of every renderer's own material.
/// </summary>
public sealed class GarbageSpawnerView : Behaviour
{
    public const string BlendProperty = "_Blend";
    private static readonly int Blend = Material.PropertyToId(BlendProperty);

    [Authored] public GarbageSpawner? garbageSpawner;
    [Authored] public Renderer[] renderers = [];

    private Action<float>? onFillRate;
    private bool listening;

    protected override void Awake() => onFillRate = OnFillRate;

    protected override void OnBecameVisible()
    {
        if (listening || garbageSpawner == null || onFillRate is null) return;
        garbageSpawner.FillRate.Listen(onFillRate);
        listening = true;
    }

    protected override void OnBecameInvisible() => StopListening();

    protected override void OnDisable() => StopListening();

    private void StopListening()
    {
        if (!listening) return;
        listening = false;
        if (garbageSpawner != null && onFillRate != null) garbageSpawner.FillRate.Forget(onFillRate);
    }

    private void OnFillRate(float value)
    {
        for (var i = 0; i < renderers.Length; i++)
        {
            var renderer = renderers[i];
            if (renderer != null && !renderer.IsDestroyed) renderer.Material.SetFloat(Blend, value);
        }
    }
}
