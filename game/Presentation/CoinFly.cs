using Engine.Mathematics;
using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;

namespace Game.Presentation;

/// <summary>
/// One flying coin of the interface: it pops up, flies to its destination, pulses it and goes
/// <see cref="delayBeforeDisappear"/> later (it is switched off, and its spawner shows it again at a later burst).
/// </summary>
public sealed class CoinFly : Behaviour
{
    [Authored] public Vector2 easeDuration = new(0.2f, 0.4f);
    [Authored] public Vector2 transformDuration = new(0.5f, 0.9f);
    [Authored] public float delayBeforeDisappear = 1f;

    private RectTransform? destination;
    private ButtonClickListener? pulse;
    private float flyTime;
    private Action? fly, arrive, hide;

    /// <summary>Whether it is on its way (or waiting at its destination to go).</summary>
    public bool IsFlying { get; private set; }

    public void Launch(RectTransform? target, ButtonClickListener? pulseOnArrival)
    {
        fly ??= Fly;
        arrive ??= Arrive;
        hide ??= Hide;
        destination = target;
        pulse = pulseOnArrival;
        IsFlying = true;
        var random = GameRandom.Shared;
        Transform.KillTweens();
        Transform.LocalScale = Vector3.Zero;
        var grow = easeDuration.X + random.NextSingle() * (easeDuration.Y - easeDuration.X);
        flyTime = transformDuration.X + random.NextSingle() * (transformDuration.Y - transformDuration.X);
        Transform.ScaleTo(new Vector3(1f, 1f, 0f), grow).OnComplete(fly);
    }

    private void Fly()
    {
        if (IsDestroyed) return;
        if (destination == null) { Hide(); return; }
        Transform.MoveTo(destination.Position, flyTime).SetEase(Ease.InQuad).OnComplete(arrive);
    }

    private void Arrive()
    {
        pulse?.Pulse();
        if (IsDestroyed) return;
        // a tween to where it is already: the wait before it goes
        Transform.ScaleTo(Transform.LocalScale, delayBeforeDisappear).OnComplete(hide);
    }

    private void Hide()
    {
        IsFlying = false;
        if (!IsDestroyed) SceneObject.SetActive(false);
    }
}
