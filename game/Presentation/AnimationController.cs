/*
 * Starts fire-and-forget tweens on lists of transforms; the three public methods are independent
 * entry points, and none waits for its tweens to end. Each passes its tweens through a preset,
 * which also supplies the duration. No record of a start pose is kept, so moves and turns are
 * relative and build up over repeated calls. Only the turn back outlives its call, as a task tied
 * to this object's lifetime.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Scenes;
using Engine.Tasks;
using Engine.Tweening;

namespace Game.Presentation;

/// <summary>
/// Tween presets for lists of targets, bound to events: move each by <see cref="transDirection"/> (locally), turn each
/// by <see cref="rotDirection"/> (the inverted list the other way, all turned back after <see cref="rotateResetDelay"/>
/// when it is above 0), and swell each to <see cref="scaleAmount"/> and back after <see cref="scaleDelay"/>.
/// </summary>
public sealed class AnimationController : Behaviour
{
    [Authored] public Transform[] moveTargets = [];
    [Authored] public Vector3 transDirection;
    [Authored] public TweenPreset move = new();
    [Authored] public Transform[] rotateTargets = [];
    [Authored] public Transform[] invertedRotateTargets = [];
    [Authored] public Vector3 rotDirection;
    [Authored] public float rotateResetDelay;
    [Authored] public TweenPreset rotate = new();
    [Authored] public Transform[] scaleTargets = [];
    [Authored] public float scaleAmount = 1.2f;
    [Authored] public float scaleDelay = 0.2f;
    [Authored] public TweenPreset scale = new();

    public void Move()
    {
        // The end point is taken from where the target stands at the call: with a direction of (0,
        // 2, 0), a target at y = 1 goes to 3, and a later call from there to 5.
        for (var i = 0; i < moveTargets.Length; i++)
            if (moveTargets[i] != null) move.Apply(moveTargets[i].LocalMoveTo(moveTargets[i].LocalPosition + transDirection, move.duration));
    }

    public void Rotate()
    {
        for (var i = 0; i < rotateTargets.Length; i++)
            if (rotateTargets[i] != null) rotate.Apply(rotateTargets[i].LocalRotateBy(rotDirection, rotate.duration));
        for (var i = 0; i < invertedRotateTargets.Length; i++)
            if (invertedRotateTargets[i] != null) rotate.Apply(invertedRotateTargets[i].LocalRotateBy(-rotDirection, rotate.duration));
        // The delay counts from this call, not from the end of the turns, and each call starts its
        // own turn back.
        if (rotateResetDelay > 0f) ResetLaterAsync(DestroyCancellationToken).Forget();
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask ResetLaterAsync(CancellationToken token)
    {
        // Destroying this object cancels the wait, and the targets then stay turned.
        try { await FrameTasks.Delay(rotateResetDelay, token: token); }
        catch (OperationCanceledException) { return; }
        // The direction is read again after the wait, so it must not change meanwhile if the two
        // turns are to cancel out.
        for (var i = 0; i < rotateTargets.Length; i++)
            if (rotateTargets[i] != null) rotate.Apply(rotateTargets[i].LocalRotateBy(-rotDirection, rotate.duration));
        for (var i = 0; i < invertedRotateTargets.Length; i++)
            if (invertedRotateTargets[i] != null) rotate.Apply(invertedRotateTargets[i].LocalRotateBy(rotDirection, rotate.duration));
    }

    public void Scale()
    {
        for (var i = 0; i < scaleTargets.Length; i++)
        {
            var target = scaleTargets[i];
            if (target == null) continue;
            // The way back starts only once the swell completes, skips the preset's Apply and ends
            // at scale 1, whatever the size before.
            scale.Apply(target.ScaleTo(scaleAmount, scale.duration)).OnComplete(() => target.ScaleTo(1f, scale.duration).SetDelay(scaleDelay));
        }
    }
}
