using System.Numerics;
using Engine.Animation;
using Engine.Loop;
using Engine.Scenes;

namespace Game.Characters;

/// <summary>
/// The procedural walk of a character's body, driven by its animator's "Speed": the body bobs and leans forward,
/// the legs swing and the nozzle sways with the steps; standing, the body breathes.
/// </summary>
public sealed class CharacterBodyAnimator : Behaviour
{
    private static readonly int SpeedHash = Animator.StringToHash(Character.PropSpeed);

    [Authored] public Animator? animator;
    [Authored] public Transform? body;
    [Authored] public Transform? leftLeg;
    [Authored] public Transform? rightLeg;
    [Authored] public Transform? nozzle;
    /// <summary>Speed (m/s) at which the walk is in full swing.</summary>
    [Authored] public float fullWalkSpeed = 4f;
    /// <summary>Metres per step.</summary>
    [Authored] public float stepLength = 0.7f;
    [Authored] public float bobHeight = 0.12f;
    [Authored] public float leanDegrees = 10f;
    [Authored] public float legSwingDegrees = 38f;

    private Vector3 bodyRest;
    private Vector3 bodyScale;
    private Quaternion nozzleRest;
    private float phase;
    private float walk;
    private float breath;

    /// <summary>0 standing to 1 in full walk (smoothed).</summary>
    public float WalkBlend => walk;

    protected override void Awake()
    {
        if (body != null)
        {
            bodyRest = body.LocalPosition;
            bodyScale = body.LocalScale;
        }
        if (nozzle != null) nozzleRest = nozzle.LocalRotation;
    }

    protected override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        var speed = animator != null ? animator.GetFloat(SpeedHash) : 0f;
        var target = fullWalkSpeed > 0f ? Math.Clamp(speed / fullWalkSpeed, 0f, 1f) : 0f;
        walk += (target - walk) * (1f - MathF.Exp(-12f * dt));
        // one full phase turn is two steps
        phase += speed / MathF.Max(stepLength, 0.05f) * MathF.PI * dt;
        if (phase > MathF.Tau * 64f) phase -= MathF.Tau * 64f;
        breath += dt * 2.2f;
        if (breath > MathF.Tau * 64f) breath -= MathF.Tau * 64f;

        var swing = MathF.Sin(phase);
        if (body != null)
        {
            var bob = MathF.Abs(MathF.Cos(phase)) * bobHeight * walk;
            var breathe = MathF.Sin(breath) * 0.025f * (1f - walk);
            body.LocalPosition = bodyRest + new Vector3(0f, bob, 0f);
            body.LocalScale = bodyScale * new Vector3(1f - breathe * 0.5f, 1f + breathe, 1f - breathe * 0.5f);
            var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, leanDegrees * walk * MathF.PI / 180f);
            var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, swing * 3f * walk * MathF.PI / 180f);
            body.LocalRotation = lean * roll;
        }
        var legAngle = swing * legSwingDegrees * walk * MathF.PI / 180f;
        if (leftLeg != null) leftLeg.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, legAngle);
        if (rightLeg != null) rightLeg.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -legAngle);
        if (nozzle != null)
            nozzle.LocalRotation = nozzleRest * Quaternion.CreateFromAxisAngle(Vector3.UnitY, swing * 6f * walk * MathF.PI / 180f);
    }
}
