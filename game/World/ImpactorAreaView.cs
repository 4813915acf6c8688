using Engine.Loop;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.World;

/// <summary>
/// Shows the vacuum's visuals (its area, its cone) while it works on something: they fade in, breathe, and fade out
/// when the vacuum has nothing left in reach. Every piece it swallows gives a small puff.
/// </summary>
public sealed class ImpactorAreaView : Behaviour
{
    [Authored] public Impactor? impactor;
    [Authored] public MeshRenderer[] visuals = [];
    /// <summary>Shares of full opacity gained or lost per second.</summary>
    [Authored] public float fadeSpeed = 4f;
    [Authored] public float breathSpeed = 9f;
    [Authored] public ParticleEffect? swallowPuff;
    [Authored] public int puffCount = 6;

    private float[] alphas = [];
    private float level;
    private Impactor? listened;
    private Action<IImpactable>? onEnded;

    /// <summary>0 when hidden, 1 when fully shown.</summary>
    public float Level => level;

    protected override void Start()
    {
        impactor ??= GetComponent<Impactor>();
        if (impactor != null && swallowPuff != null)
        {
            listened = impactor;
            onEnded = OnImpactEnded;
            impactor.ImpactEnded += onEnded;
        }
        alphas = new float[visuals.Length];
        for (var i = 0; i < visuals.Length; i++)
        {
            var visual = visuals[i];
            if (visual is null) continue;
            alphas[i] = visual.Material.Color.A;
            visual.Enabled = false;
        }
    }

    protected override void OnDestroy()
    {
        if (listened is { IsDestroyed: false } && onEnded != null) listened.ImpactEnded -= onEnded;
    }

    /// <summary>A piece that leaves the vacuum dead was swallowed.</summary>
    private void OnImpactEnded(IImpactable target)
    {
        if (swallowPuff is null || swallowPuff.IsDestroyed) return;
        var gone = target.SceneObject.IsDestroyed
            || target.SceneObject.TryGetComponent<Transient>(out var transient) && !transient.IsAlive.Value;
        if (gone) swallowPuff.Emit(puffCount);
    }

    protected override void LateUpdate()
    {
        var working = impactor is { IsDestroyed: false } && impactor.Impactables.Count > 0;
        var target = working ? 1f : 0f;
        if (level == target && !working) return;
        var step = Time.DeltaTime * fadeSpeed;
        level = level < target ? MathF.Min(target, level + step) : MathF.Max(target, level - step);
        var breath = 0.8f + 0.2f * MathF.Sin(Time.TimeSeconds * breathSpeed);
        for (var i = 0; i < visuals.Length; i++)
        {
            var visual = visuals[i];
            if (visual is null || visual.IsDestroyed) continue;
            visual.Enabled = level > 0f;
            var material = visual.Material;
            material.Color = material.Color.WithAlpha(alphas[i] * level * breath);
        }
    }
}
