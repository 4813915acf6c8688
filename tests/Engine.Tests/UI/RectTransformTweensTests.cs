/*
 * Runs position, size and shake tweens on one panel by stepping the host's time, and checks values
 * midway and after the end.
 */
using System.Numerics;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RectTransformTweensTests : IDisposable
{
    private readonly UITestScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Rectangle_tweens_reach_their_ends_and_a_shake_returns_home()
    {
        var canvas = scene.Canvas();
        var rect = UITestScene.At("Panel", canvas.Transform, new Vector2(100, 100), new Vector2(50, 50));
        rect.AnchorPosTo(new Vector2(300, 100), 0.5f).SetEase(Ease.Linear);
        rect.SizeTo(new Vector2(150, 50), 0.5f).SetEase(Ease.Linear);
        scene.Host.StepSeconds(0.25f);
        // Half of a linear 0.5 s move from 100 to 300 is 200; the margin of 20 allows for frame
        // steps.
        Assert.InRange(rect.AnchoredPosition.X, 180f, 220f);
        scene.Host.StepSeconds(0.5f);
        Assert.Equal(new Vector2(300, 100), rect.AnchoredPosition);
        Assert.Equal(new Vector2(150, 50), rect.Rect.Size);

        rect.ShakeAnchorPos(0.3f, new Vector2(10, 0), vibrato: 12, randomness: 0f);
        scene.Host.StepSeconds(0.1f);
        Assert.NotEqual(new Vector2(300, 100), rect.AnchoredPosition);
        // Together 0.6 s pass, beyond the 0.3 s shake, so the exact resting position must be back.
        scene.Host.StepSeconds(0.5f);
        Assert.Equal(new Vector2(300, 100), rect.AnchoredPosition);
    }
}
