using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;

namespace Core.Modals;

/// <summary>
/// A window that pops in: its panel grows from <see cref="startScale"/> to its own scale with a little overshoot
/// while its alpha group fades in, and shrinks back while fading out. Both run on the real clock, so the window
/// comes and goes while the game's time stands still (a pause window stops it).
/// </summary>
[Serializable]
public sealed class ScaleFadeAppearer : IModalAppearer
{
    [Authored] public AlphaGroup? fadeGroup;
    [Authored] public Transform? scaleTarget;
    [Authored] public float startScale = 0.9f;
    [Authored] public float appearDuration = 0.2f;
    [Authored] public float disappearDuration = 0.15f;

    private Vector3 restScale = Vector3.One;
    private bool restTaken;

    public void Appear(Action completeHandler)
    {
        ArgumentNullException.ThrowIfNull(completeHandler);
        Tween.KillTweensOf(this);
        if (scaleTarget is { IsDestroyed: false } target)
        {
            TakeRest(target);
            target.LocalScale = restScale * startScale;
            target.ScaleTo(restScale, appearDuration).SetEase(Ease.OutBack).SetUnscaledTime().SetTarget(this);
        }
        if (fadeGroup is { IsDestroyed: false } group)
        {
            group.Alpha = 0f;
            group.FadeTo(1f, appearDuration).SetEase(Ease.OutQuad).SetUnscaledTime().SetTarget(this);
        }
        Tween.DelayedCall(appearDuration, completeHandler).SetUnscaledTime().SetTarget(this);
    }

    public void Disappear(Action completeHandler)
    {
        ArgumentNullException.ThrowIfNull(completeHandler);
        Tween.KillTweensOf(this);
        if (scaleTarget is { IsDestroyed: false } target)
        {
            TakeRest(target);
            target.ScaleTo(restScale * startScale, disappearDuration).SetEase(Ease.InQuad).SetUnscaledTime().SetTarget(this);
        }
        if (fadeGroup is { IsDestroyed: false } group)
            group.FadeTo(0f, disappearDuration).SetEase(Ease.InQuad).SetUnscaledTime().SetTarget(this);
        Tween.DelayedCall(disappearDuration, completeHandler).SetUnscaledTime().SetTarget(this);
    }

    private void TakeRest(Transform target)
    {
        if (restTaken) return;
        restScale = target.LocalScale;
        restTaken = true;
    }
}
