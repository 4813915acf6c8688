using System.Numerics;
using Engine.Animation;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Scenes;

namespace Game.Presentation;

/// <summary>The look of a hinged part (a door): it swings toward <see cref="openEuler"/> while an animator bool is on, and back while it is off.</summary>
public sealed class AnimatorBoolSwing : Behaviour
{
    [Authored] public Animator? animator;
    [Authored] public string parameter = GatesOpening.IsOpen;
    [Authored] public Transform? hinge;
    [Authored] public Vector3 openEuler = new(0f, 100f, 0f);
    /// <summary>Opening per second, from 0 (shut) to 1 (open).</summary>
    [Authored] public float speed = 2.5f;

    private int hash;
    private float opening = -1f;

    public float Opening => MathF.Max(opening, 0f);

    protected override void Start()
    {
        hash = Animator.StringToHash(parameter);
        if (animator != null && !animator.HasParameter(parameter)) animator.SetBool(parameter, false);
    }

    protected override void Update()
    {
        if (animator == null || hinge == null) return;
        var target = animator.GetBool(hash) ? 1f : 0f;
        var current = Opening;
        var next = Mathf.MoveTowards(current, target, speed * Time.DeltaTime);
        if (next == opening) return;
        opening = next;
        // eased, so that the door slows into its ends
        var t = next * next * (3f - 2f * next);
        hinge.LocalRotation = Rotation.Euler(openEuler.X * t, openEuler.Y * t, openEuler.Z * t);
    }
}
