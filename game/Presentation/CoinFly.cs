using Engine.Mathematics;
using System.Numerics;
using Engine;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;

namespace Game.Presentation;

/// <summary>One flying coin of the interface: it pops up, flies to its destination, pulses it and goes.</summary>
public sealed class CoinFly : Behaviour
{
    [Authored] public Vector2 easeDuration = new(0.2f, 0.4f);
    [Authored] public Vector2 transformDuration = new(0.5f, 0.9f);
    [Authored] public float delayBeforeDisappear = 1f;

    public void Launch(RectTransform? destination, ButtonClickListener? pulse)
    {
        var random = GameRandom.Shared;
        Transform.LocalScale = Vector3.Zero;
        var grow = easeDuration.X + random.NextSingle() * (easeDuration.Y - easeDuration.X);
        var fly = transformDuration.X + random.NextSingle() * (transformDuration.Y - transformDuration.X);
        Transform.ScaleTo(new Vector3(1f, 1f, 0f), grow).OnComplete(() =>
        {
            if (destination == null || IsDestroyed) return;
            Transform.MoveTo(destination.Position, fly).SetEase(Ease.InQuad).OnComplete(() =>
            {
                pulse?.Pulse();
                if (!IsDestroyed) EngineObject.Destroy(SceneObject, delayBeforeDisappear);
            });
        });
    }
}
