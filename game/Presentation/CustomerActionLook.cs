using Engine.Mathematics;
using System.Numerics;
using Engine.Animation;
using Engine.Loop;
using Engine.Scenes;
using Game.Characters;

namespace Game.Presentation;

/// <summary>
/// The arms of a customer's body: they swing a little while it walks, and while its animator's "Action" is on they
/// play the look of the clip its animator plays ("Cheer": both arms up and pumping, "Clap": hands together in front,
/// "Wave": one arm high and waving), with a small hop of the body.
/// </summary>
public sealed class CustomerActionLook : Behaviour
{
    public const string Cheer = "Cheer";
    public const string Clap = "Clap";
    public const string Wave = "Wave";
    private static readonly int ActionHash = Animator.StringToHash("Action");
    private static readonly int SpeedHash = Animator.StringToHash(Character.PropSpeed);

    [Authored] public Animator? animator;
    [Authored] public Transform? leftArm;
    [Authored] public Transform? rightArm;
    /// <summary>What hops while acting (the body's model; the walk moves the body inside it).</summary>
    [Authored] public Transform? hop;

    private Quaternion leftRest;
    private Quaternion rightRest;
    private Vector3 hopRest;
    private float blend;
    private float phase;
    private float walkPhase;

    /// <summary>0 walking or standing to 1 in full action (smoothed).</summary>
    public float ActionBlend => blend;

    protected override void Awake()
    {
        if (leftArm != null) leftRest = leftArm.LocalRotation;
        if (rightArm != null) rightRest = rightArm.LocalRotation;
        if (hop != null) hopRest = hop.LocalPosition;
        // a different beat for every customer
        phase = GameRandom.Shared.NextSingle() * MathF.Tau;
    }

    protected override void LateUpdate()
    {
        if (animator is null) return;
        var dt = Time.DeltaTime;
        var acting = animator.GetBool(ActionHash);
        blend += ((acting ? 1f : 0f) - blend) * (1f - MathF.Exp(-10f * dt));
        phase += dt * 7f;
        if (phase > MathF.Tau * 64f) phase -= MathF.Tau * 64f;
        var speed = animator.GetFloat(SpeedHash);
        walkPhase += speed * 4.5f * dt;
        if (walkPhase > MathF.Tau * 64f) walkPhase -= MathF.Tau * 64f;

        // walking: the arms swing against the legs
        var swing = MathF.Sin(walkPhase) * 30f * MathF.Min(speed / 2.5f, 1f);
        var left = new Vector3(swing, 0f, 0f);
        var right = new Vector3(-swing, 0f, 0f);
        var lift = 0f;
        var clip = acting || blend > 0.01f ? animator.CurrentClip : null;
        var beat = MathF.Sin(phase);
        switch (clip?.Name)
        {
            case Cheer:
                left = Vector3.Lerp(left, new Vector3(0f, 0f, -150f - 20f * beat), blend);
                right = Vector3.Lerp(right, new Vector3(0f, 0f, 150f + 20f * beat), blend);
                lift = MathF.Max(0f, beat) * 0.16f;
                break;
            case Clap:
                var clap = 0.5f + 0.5f * MathF.Sin(phase * 1.6f);
                left = Vector3.Lerp(left, new Vector3(-75f, 20f + 25f * clap, 0f), blend);
                right = Vector3.Lerp(right, new Vector3(-75f, -20f - 25f * clap, 0f), blend);
                lift = clap * 0.04f;
                break;
            case Wave:
                left = Vector3.Lerp(left, Vector3.Zero, blend);
                right = Vector3.Lerp(right, new Vector3(0f, 0f, 140f + 30f * beat), blend);
                lift = MathF.Max(0f, MathF.Sin(phase * 0.5f)) * 0.06f;
                break;
        }
        if (leftArm != null) leftArm.LocalRotation = leftRest * Euler(left);
        if (rightArm != null) rightArm.LocalRotation = rightRest * Euler(right);
        if (hop != null) hop.LocalPosition = hopRest + new Vector3(0f, lift * blend, 0f);
    }

    private static Quaternion Euler(Vector3 degrees) => Engine.Mathematics.Rotation.Euler(degrees.X, degrees.Y, degrees.Z);
}
