using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;

namespace Core.Modals;

/// <summary>
/// Slides a panel in from, and out towards, the side given by minus <see cref="slideAnchorDirection"/> (moving both
/// anchor corners) while fading an alpha group and graphics, on the unscaled clock. The disappearance completes on the
/// game clock, so while the game is paused a window fades out but is destroyed only when time runs again. Every tween
/// it starts carries the appearer as its target.
/// </summary>
[Serializable]
public sealed class SlideAndFadeAppearer : IModalAppearer
{
    [Authored] public RectTransform? slideRect;
    [Authored] public Vector2 slideAnchorDirection;
    [Authored] public AlphaGroup? fadeGroup;
    [Authored] public Graphic[] fadeGraphics = [];
    [Authored] public float appearDuration;
    [Authored] public float disappearDuration;

    public void Appear(Action completeHandler)
    {
        ArgumentNullException.ThrowIfNull(completeHandler);
        if (slideRect != null)
        {
            var restMin = slideRect.AnchorMin;
            var restMax = slideRect.AnchorMax;
            slideRect.AnchorMin = restMin - slideAnchorDirection;
            slideRect.AnchorMax = restMax - slideAnchorDirection;
            Own(slideRect.AnchorMinTo(restMin, appearDuration).SetEase(Ease.OutBack));
            Own(slideRect.AnchorMaxTo(restMax, appearDuration).SetEase(Ease.OutBack));
        }
        if (fadeGroup != null)
        {
            var alpha = fadeGroup.Alpha;
            fadeGroup.Alpha = 0f;
            Own(fadeGroup.FadeTo(alpha, appearDuration).SetEase(Ease.InOutSine));
        }
        foreach (var graphic in fadeGraphics ?? [])
        {
            if (graphic is null) continue;
            var alpha = graphic.Color.A;
            graphic.Color = graphic.Color with { A = 0f };
            Own(graphic.FadeColorTo(alpha, appearDuration).SetEase(Ease.InOutSine));
        }
        Own(Tween.DelayedCall(appearDuration, completeHandler));
    }

    public void Disappear(Action completeHandler)
    {
        ArgumentNullException.ThrowIfNull(completeHandler);
        Tween.KillTweensOf(this);
        if (slideRect != null)
        {
            Own(slideRect.AnchorMinTo(slideRect.AnchorMin - slideAnchorDirection, disappearDuration).SetEase(Ease.InQuad));
            Own(slideRect.AnchorMaxTo(slideRect.AnchorMax - slideAnchorDirection, disappearDuration).SetEase(Ease.InQuad));
        }
        if (fadeGroup != null) Own(fadeGroup.FadeTo(0f, disappearDuration).SetEase(Ease.InOutSine));
        foreach (var graphic in fadeGraphics ?? [])
            if (graphic != null) Own(graphic.FadeColorTo(0f, disappearDuration).SetEase(Ease.InOutSine));
        // the window goes when game time has passed, not real time
        Tween.DelayedCall(disappearDuration, completeHandler).SetTarget(this);
    }

    /// <summary>Runs the tween on the unscaled clock with this appearer as its target.</summary>
    private void Own(Tween tween) => tween.SetUnscaledTime().SetTarget(this);
}
