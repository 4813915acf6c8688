using System.Numerics;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Navigation;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.Presentation;

/// <summary>
/// The looks of a gate, bound to its events: the two leaves swing open and shut about their hinges; while locked, a
/// barrier keeps walkers out and the lamps glow red; an unlock pops the padlock off (or just removes it when the gate
/// was already unlocked at load), turns the lamps green and wakes what waits behind the gate.
/// </summary>
public sealed class GateView : Behaviour
{
    [Authored] public Transform? leftHinge;
    [Authored] public Transform? rightHinge;
    /// <summary>How far the leaves swing open, in degrees.</summary>
    [Authored] public float openAngle = 100f;
    /// <summary>Degrees a second of a swinging leaf, at its fastest.</summary>
    [Authored] public float swingSpeed = 300f;
    [Authored] public Transform? padlock;
    [Authored] public Renderer[] lamps = [];
    [Authored] public NavMeshObstacle? barrier;
    /// <summary>What wakes up behind the gate once it is unlocked (a robot that works there).</summary>
    [Authored] public SceneObject[] revealOnUnlock = [];
    [Authored] public Color lockedColor = new(1f, 0.3f, 0.25f);
    [Authored] public Color unlockedColor = new(0.45f, 1f, 0.55f);

    private const float PopSeconds = 0.5f;
    private float angle;
    private float targetAngle;
    private float popTime = -1f;

    public bool IsSwingingOpen => targetAngle > 0f;

    /// <summary>The current opening of the leaves, in degrees.</summary>
    public float Angle => angle;

    public void Open() => targetAngle = openAngle;

    public void Close() => targetAngle = 0f;

    public void Lock()
    {
        popTime = -1f;
        if (padlock != null)
        {
            padlock.LocalScale = Vector3.One;
            padlock.SceneObject.SetActive(true);
        }
        SetBarrier(true);
        Paint(lockedColor);
    }

    /// <summary>Unlocked at load: no show.</summary>
    public void UnlockInstant()
    {
        popTime = -1f;
        padlock?.SceneObject.SetActive(false);
        SetBarrier(false);
        Paint(unlockedColor);
        Reveal();
    }

    /// <summary>Unlocked while playing: the padlock swells and pops.</summary>
    public void Unlock()
    {
        popTime = 0f;
        SetBarrier(false);
        Paint(unlockedColor);
        Reveal();
    }

    private void Reveal()
    {
        for (var i = 0; i < revealOnUnlock.Length; i++)
            if (revealOnUnlock[i] is { IsDestroyed: false } revealed && !revealed.ActiveSelf) revealed.SetActive(true);
    }

    private void SetBarrier(bool blocking)
    {
        if (barrier != null && barrier.Enabled != blocking) barrier.Enabled = blocking;
    }

    private void Paint(Color color)
    {
        for (var i = 0; i < lamps.Length; i++)
            if (lamps[i] != null) lamps[i].Material.Color = color;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (angle != targetAngle)
        {
            // quick at first, easing into the end
            var step = MathF.Max(swingSpeed * 0.2f, MathF.Abs(targetAngle - angle) * 6f) * dt;
            angle = MathF.Abs(targetAngle - angle) <= step ? targetAngle : angle + MathF.Sign(targetAngle - angle) * step;
            if (leftHinge != null) leftHinge.LocalRotation = Rotation.Euler(0f, angle, 0f);
            if (rightHinge != null) rightHinge.LocalRotation = Rotation.Euler(0f, -angle, 0f);
        }
        if (popTime < 0f || padlock is null) return;
        popTime += dt;
        var t = popTime / PopSeconds;
        if (t >= 1f)
        {
            popTime = -1f;
            padlock.SceneObject.SetActive(false);
            padlock.LocalScale = Vector3.One;
            return;
        }
        // swell to 1.4 in the first third, then shrink away
        var scale = t < 0.35f ? 1f + 0.4f * (t / 0.35f) : 1.4f * (1f - (t - 0.35f) / 0.65f);
        padlock.LocalScale = new Vector3(scale);
    }
}
