using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;

namespace Core.Modals;

/// <summary>Fades a window's alpha group in from its authored alpha and out to nothing, on the game clock.</summary>
[Serializable]
public sealed class FadeAppearer : IModalAppearer
{
    [Authored] public AlphaGroup? canvasGroup;
    [Authored] public float appearDuration;
    [Authored] public Ease appearEase = Ease.OutQuart;
    [Authored] public float disappearDuration;
    [Authored] public Ease disappearEase = Ease.InQuart;

    /// <summary>Fades the alpha from its current value to 1 (the template's own alpha is the start).</summary>
    public void Appear(Action completeHandler) => Fade(1f, appearDuration, appearEase, completeHandler);

    /// <summary>Fades the alpha to 0.</summary>
    public void Disappear(Action completeHandler) => Fade(0f, disappearDuration, disappearEase, completeHandler);

    private void Fade(float alpha, float duration, Ease ease, Action completeHandler)
    {
        ArgumentNullException.ThrowIfNull(completeHandler);
        // without a group there is nothing to animate: the step is over at once
        if (canvasGroup is null || canvasGroup.IsDestroyed)
        {
            completeHandler();
            return;
        }
        canvasGroup.FadeTo(alpha, duration).SetEase(ease).OnComplete(completeHandler);
    }
}
