/*
 * Swaps an intact pipe model for a broken one and back, in step with an animator flag. PipeBurst
 * sets the flag at once and leaves the swap and the spray to BurstAsync, which waits first;
 * PipeRepair clears the flag and swaps back within the same call.
 */
using System.Runtime.CompilerServices;
using Engine.Animation;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tasks;

namespace Game.Presentation;

/// <summary>A pipe that bursts (animator bool "isBusted", then after 0.5 s the broken model and its spray) and is mended.</summary>
public sealed class PipeController : Behaviour
{
    public const string IsBusted = "isBusted";
    public const float BurstDelay = 0.5f;

    [Authored] public SceneObject? intactPipe;
    [Authored] public SceneObject? explodedPipe;
    [Authored] public ParticleEffect? spray;

    private Animator? animator;

    public void PipeBurst()
    {
        if (!IsActiveAndEnabled) return;
        // Looked up on first use and kept; while none is found, the next call searches again.
        animator ??= GetComponentInChildren<Animator>(includeInactive: true);
        animator?.SetBool(IsBusted, true);
        BurstAsync(DestroyCancellationToken).Forget();
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask BurstAsync(CancellationToken token)
    {
        // Destroying the pipe cancels the wait, and the method then returns without touching the
        // models.
        try { await FrameTasks.Delay(BurstDelay, token: token); }
        catch (OperationCanceledException) { return; }
        intactPipe?.SetActive(false);
        explodedPipe?.SetActive(true);
        spray?.Play();
    }

    public void PipeRepair()
    {
        animator ??= GetComponentInChildren<Animator>(includeInactive: true);
        animator?.SetBool(IsBusted, false);
        intactPipe?.SetActive(true);
        explodedPipe?.SetActive(false);
    }
}
