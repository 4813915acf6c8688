using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;

namespace Game.Tutorial;

/// <summary>The picture of how to steer: a hand that drags back and forth, tapping down at each end.</summary>
public sealed class SteeringHint : Behaviour
{
    [Authored] public RectTransform? hand;
    [Authored] public float swing = 120f;
    [Authored] public float seconds = 0.9f;

    protected override void Start()
    {
        if (hand is null) return;
        var rest = hand.AnchoredPosition;
        hand.AnchoredPosition = rest - new Vector2(swing, 0f);
        hand.AnchorPosXTo(rest.X + swing, seconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUnscaledTime();
        hand.ScaleTo(0.9f, seconds * 0.5f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetUnscaledTime();
    }
}
