using Engine.Animation;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Scenes;

namespace Game.Presentation;

/// <summary>The look of a pigeon by its animator's state: its wings beat in "Fly", its head pecks in "IdleEat", it rests in "Idle".</summary>
public sealed class PigeonLook : Behaviour
{
    [Authored] public Animator? animator;
    [Authored] public Transform? leftWing;
    [Authored] public Transform? rightWing;
    [Authored] public Transform? head;

    private float phase;

    protected override void Update()
    {
        if (animator == null) return;
        phase += Time.DeltaTime;
        var flying = animator.IsInState(PigeonController.Fly);
        var eating = animator.IsInState(PigeonController.IdleEat);
        var flap = flying ? 55f * MathF.Sin(phase * 28f) : 0f;
        if (leftWing != null) leftWing.LocalRotation = Rotation.Euler(0f, 0f, flap);
        if (rightWing != null) rightWing.LocalRotation = Rotation.Euler(0f, 0f, -flap);
        if (head != null) head.LocalRotation = Rotation.Euler(eating ? 40f * MathF.Max(0f, MathF.Sin(phase * 6f)) : 0f, 0f, 0f);
    }
}
