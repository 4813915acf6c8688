/*
 * Shows one damageable's remaining health as a pair of complementary fill images, and removes its
 * own object when the work ends. Start subscribes to the impactor, the health and the alive state,
 * hides the graphics and leaves ShowAsync to reveal them after a delay. Health changes only move
 * the fills, while a lost impactor or a death leads to Disappear. The disappearing flag ties these
 * paths together: once set, a pending reveal gives up and later endings are ignored.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Core.Disposables;
using Core.UI;
using Engine.Injection;
using Engine.Scenes;
using Engine.Tasks;
using Engine.Tweening;
using Engine.UI;
using Game.World;

namespace Game.Hud;

/// <summary>
/// The damage of what the player's vacuum works on, over it: a bar that empties with its health. It appears after a
/// short delay; when the piece dies it disappears with success (the finishing graphic rises and fades), when the
/// vacuum lets go first without (the graphic shrinks away).
/// </summary>
public sealed class DamageProgressIndicator : Behaviour
{
    /// <summary>
    /// Images shrink from this scale to 1 while appearing and grow back to it while fading out.
    /// </summary>
    public static readonly Vector3 DisappearScale = new(1.618034f);

    [Authored] public Image? fill;
    [Authored] public Image? unfill;
    [Authored] public float showDelay = 0.15f;
    [Authored] public float animationDuration = 0.2f;
    [Authored] public Graphic? moveOnFinish;
    [Authored] public float moveOnFinishDeltaY = 40f;
    [Authored] public float moveOnFinishDuration = 0.5f;

    private DamageProgressMessage? progress;
    private WorldPivot? pivot;
    private bool disappearing;

    public Damageable? Damageable => progress?.Damageable;

    /// <summary>Whether it is on its way out (and with success).</summary>
    public bool? Finished { get; private set; }

    [Inject]
    public void Inject(DamageProgressMessage message) => progress = message;

    protected override void Start()
    {
        if (progress?.Damageable is not { IsDestroyed: false } damageable)
        {
            Destroy(SceneObject);
            return;
        }
        pivot = GetComponent<WorldPivot>();
        damageable.Impactor.ListenNow(UpdateImpact, this);
        if (damageable.Health is { } health) health.ListenNow(UpdateProgress, this);
        if (damageable.Transient is { } transient) transient.IsAlive.ListenNow(UpdateDirty, this);
        // A listener registered above may already have called Disappear, and hiding and revealing
        // the graphics would then disturb the exit.
        if (disappearing) return;
        // Besides hiding the graphics, this leaves the fill inactive, which Disappear reads as
        // "not revealed yet".
        SetShown(false);
        ShowAsync(damageable, DestroyCancellationToken).Forget();
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask ShowAsync(Damageable damageable, CancellationToken token)
    {
        // The delay ignores the time scale; destroying this component cancels the token and ends
        // the method quietly.
        try { await FrameTasks.Delay(showDelay, ignoreTimeScale: true, token: token); }
        catch (OperationCanceledException) { return; }
        // The piece may have died or been released during the delay, so both are checked again
        // before anything is shown.
        if (disappearing || damageable.IsDestroyed) return;
        if (pivot != null) pivot.Pivot = damageable.Transform;
        SetShown(true);
        for (var i = 0; i < 2; i++)
        {
            if ((i == 0 ? fill : unfill) is not { } image) continue;
            image.Alpha = 0f;
            image.Transform.LocalScale = DisappearScale;
            // Fade and scale share the image as target, so Disappear can stop both with one
            // KillTweensOf call.
            image.FadeTo(1f, animationDuration).SetEase(Ease.OutQuad).SetTarget(image);
            image.Transform.ScaleTo(1f, animationDuration).SetEase(Ease.OutQuad).SetTarget(image);
        }
        if (moveOnFinish != null)
        {
            moveOnFinish.Transform.LocalScale = Vector3.Zero;
            moveOnFinish.Transform.ScaleTo(1f, animationDuration).SetEase(Ease.OutBack).SetTarget(moveOnFinish);
        }
    }

    private void SetShown(bool shown)
    {
        if (fill != null) fill.SceneObject.SetActive(shown);
        if (unfill != null) unfill.SceneObject.SetActive(shown);
        if (moveOnFinish != null) moveOnFinish.SceneObject.SetActive(shown);
    }

    private void UpdateImpact(Impactor? by)
    {
        if (by is null) Disappear(success: false);
    }

    public void UpdateProgress(double health)
    {
        var max = progress?.Damageable.HealthMax ?? 0d;
        // Health 30 of 120 gives 0.25, so unfill shows 0.25 and fill 0.75; a missing or zero
        // maximum counts as nothing left.
        var left = max > 0d ? (float)Math.Clamp(health / max, 0d, 1d) : 0f;
        if (unfill != null) unfill.FillAmount = left;
        if (fill != null) fill.FillAmount = 1f - left;
    }

    private void UpdateDirty(bool alive)
    {
        if (!alive) Disappear(success: true);
    }

    public void Disappear(bool success)
    {
        // The first ending decides Finished: a release that follows a death cannot turn success
        // into failure.
        if (disappearing) return;
        disappearing = true;
        Finished = success;
        var obj = SceneObject;
        // Ending before the reveal, or without a pivot or fill, skips the animation and destroys
        // the object at once.
        if (pivot is null || !(fill?.SceneObject.ActiveSelf ?? false))
        {
            Destroy(obj);
            return;
        }
        // the bar stays where the piece was
        pivot.Enabled = false;
        for (var i = 0; i < 2; i++)
        {
            if ((i == 0 ? fill : unfill) is not { } image) continue;
            Tween.KillTweensOf(image);
            image.FadeTo(0f, animationDuration).SetEase(Ease.InQuad).SetTarget(image);
            image.Transform.ScaleTo(DisappearScale, animationDuration).SetEase(Ease.InQuad).SetTarget(image);
        }
        // the finishing graphic's rise is seen to its end
        Tween.DelayedCall(success && moveOnFinish != null ? MathF.Max(animationDuration, moveOnFinishDuration) : animationDuration, () =>
        {
            // The object may have been destroyed by something else while the call was waiting.
            if (!obj.IsDestroyed) Destroy(obj);
        });
        if (moveOnFinish is not { } graphic) return;
        Tween.KillTweensOf(graphic);
        if (success)
        {
            var rect = graphic.RectTransform;
            // The rise is relative to the current position: from Y 10 the default 40 ends at 50.
            rect.AnchorPosYTo(rect.AnchoredPosition.Y + moveOnFinishDeltaY, moveOnFinishDuration).SetEase(Ease.InQuad).SetTarget(graphic);
            graphic.FadeTo(0f, moveOnFinishDuration).SetEase(Ease.InQuad).SetTarget(graphic);
        }
        else graphic.Transform.ScaleTo(0f, animationDuration).SetEase(Ease.InBack).SetTarget(graphic);
    }
}
