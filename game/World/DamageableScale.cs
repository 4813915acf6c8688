using System.Numerics;
using Core.Disposables;
using Engine.Loop;
using Engine.Scenes;

namespace Game.World;

/// <summary>
/// Shrinks a damageable object with its health: the selected axes ease toward <see cref="scaleMax"/> × health / full
/// health, ten times the gap per second of unscaled time (never past it, however long a frame), until they are there.
/// </summary>
public sealed class DamageableScale : Behaviour
{
    /// <summary>Which axes of the local scale follow the health (the others stay 1).</summary>
    public struct Axes(bool x, bool y, bool z)
    {
        public bool X = x, Y = y, Z = z;

        public static Axes All => new(true, true, true);
    }

    [Authored] public float scaleMax = 1f;
    [Authored] public Axes scaleAxis = Axes.All;

    private Damageable? damageable;
    private float lastScale;
    private float target;
    private bool scaling;
    private bool listening;

    /// <summary>The scale last applied to the selected axes.</summary>
    public float LastScale => lastScale;

    /// <summary>Whether the scale is still on its way to the health's share.</summary>
    public bool IsScaling => scaling;

    protected override void Start()
    {
        lastScale = scaleMax;
        damageable = GetComponent<Damageable>();
        if (damageable is null)
        {
            Enabled = false;
            return;
        }
        TryListen();
    }

    // the damageable makes its health before its own first frame, which may come after this one's
    private void TryListen()
    {
        if (listening || damageable?.Health is not { } health) return;
        listening = true;
        health.ListenNow(OnHealth, this);
    }

    private void OnHealth(double health)
    {
        if (damageable is null || damageable.HealthMax <= 0d) return;
        target = TargetOf(health);
        if (MathF.Abs(target - lastScale) < Damageable.Epsilon || scaling) return;
        scaling = true;
        StepScale();
    }

    private float TargetOf(double health) => (float)(scaleMax * health / damageable!.HealthMax);

    protected override void Update()
    {
        if (!listening)
        {
            TryListen();
            return;
        }
        if (!scaling) return;
        if (damageable?.Health is { } health) target = TargetOf(health.Value);
        if (MathF.Abs(target - lastScale) <= Damageable.Epsilon)
        {
            scaling = false;
            return;
        }
        StepScale();
    }

    private void StepScale()
    {
        // a slow frame (a tenth of a second or more) arrives at once: a larger step would overshoot and swing ever wider
        lastScale += (target - lastScale) * MathF.Min(1f, Time.UnscaledDeltaTime * 10f);
        Transform.LocalScale = new Vector3(scaleAxis.X ? lastScale : 1f, scaleAxis.Y ? lastScale : 1f, scaleAxis.Z ? lastScale : 1f);
    }
}
