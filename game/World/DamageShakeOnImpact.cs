using System.Numerics;
using Core.Disposables;
using Engine.Scenes;
using Engine.Tweening;

namespace Game.World;

/// <summary>Wobbles an anchor while the vacuum works on the object: its scale swings to the amplitude and back.</summary>
public sealed class DamageShakeOnImpact : Behaviour
{
    /// <summary>Seconds of one swing.</summary>
    public const float SwingSeconds = 0.381966f;

    [Authored] public Transform? shakeAnchor;
    [Authored] public Vector3 shakeAmplitude = new(1.1f, 0.9f, 1.1f);

    protected override void Start()
    {
        if (!TryGetComponent<Damageable>(out var damageable) || shakeAnchor is null)
        {
            Enabled = false;
            return;
        }
        damageable.IsImpacting.ListenNow(OnImpacting, this);
    }

    private void OnImpacting(bool impacting)
    {
        if (shakeAnchor is null || shakeAnchor.IsDestroyed) return;
        shakeAnchor.KillTweens();
        if (impacting)
            shakeAnchor.ScaleTo(shakeAmplitude, SwingSeconds).SetEase(Ease.InOutQuart).SetLoops(-1, LoopType.Yoyo);
        else
            shakeAnchor.ScaleTo(Vector3.One, SwingSeconds).SetEase(Ease.OutQuad);
    }
}
