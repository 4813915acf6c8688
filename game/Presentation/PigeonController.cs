using System.Runtime.CompilerServices;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Tasks;
using Engine.Tweening;

namespace Game.Presentation;

/// <summary>
/// A pigeon that flies between a perch (<see cref="startPoint"/>) and a spot on the ground (<see cref="endPoint"/>):
/// it idles at the perch ("Idle"), eats on the ground ("IdleEat") and flies in between ("Fly"), cross-fading its
/// animator's states over 0.1 s. <see cref="FlyInDelay"/> and <see cref="FlyAwayDelay"/> are bound to events.
/// </summary>
public sealed class PigeonController : Behaviour
{
    public const float GroundedDistance = 0.05f;
    public const string Fly = "Fly";
    public const string IdleEat = "IdleEat";
    public const string Idle = "Idle";

    [Authored] public Animator? animator;
    [Authored] public Transform? startPoint;
    [Authored] public Transform? endPoint;
    /// <summary>The range of the random wait before flying in, in seconds.</summary>
    [Authored] public System.Numerics.Vector2 flyDelay = new(0f, 2f);
    [Authored] public float jumpPower = 1.5f;
    [Authored] public float jumpDuration = 2f;
    [Authored] public AnimationCurve? easeType;

    private string? state;

    /// <summary>The state the pigeon is in: "Fly", "IdleEat" or "Idle".</summary>
    public string? State => state;

    protected override void Update()
    {
        if (startPoint == null || endPoint == null) return;
        var position = Transform.Position;
        var next = System.Numerics.Vector3.Distance(position, endPoint.Position) <= GroundedDistance ? IdleEat
            : System.Numerics.Vector3.Distance(position, startPoint.Position) <= GroundedDistance ? Idle
            : Fly;
        if (ReferenceEquals(next, state)) return;
        state = next;
        animator?.CrossFade(next, 0.1f);
    }

    public void FlyInDelay() => AfterAsync(flyDelay.X + GameRandom.Shared.NextSingle() * (flyDelay.Y - flyDelay.X), FlyIn, DestroyCancellationToken).Forget();

    public void FlyAwayDelay() => AfterAsync(GameRandom.Shared.NextSingle() * 0.2f, FlyAway, DestroyCancellationToken).Forget();

    /// <summary>Turns away and back to the spot's heading while it jumps down to the spot.</summary>
    public void FlyIn()
    {
        if (endPoint == null) return;
        Transform.KillTweens();
        var end = endPoint;
        Transform.LocalRotateTo(new System.Numerics.Vector3(0f, -140f, 0f), 1f)
            .OnComplete(() => Transform.RotateTo(end.Rotation, 1f));
        var jump = Transform.JumpTo(end.Position, jumpPower, 1, jumpDuration);
        if (easeType != null) jump.SetEase(easeType);
    }

    /// <summary>Turns and jumps back up to the perch.</summary>
    public void FlyAway()
    {
        if (startPoint == null) return;
        Transform.KillTweens();
        Transform.LocalRotateTo(new System.Numerics.Vector3(0f, 40f, 0f), 1f);
        Transform.JumpTo(startPoint.Position, 2f, 1, 2f);
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private static async ValueTask AfterAsync(float seconds, Action action, CancellationToken token)
    {
        try { await FrameTasks.Delay(seconds, token: token); }
        catch (OperationCanceledException) { return; }
        action();
    }
}
