using System.Numerics;
using Core.Trade;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;

namespace Core.UI;

/// <summary>
/// The feel of a button: it shrinks a little while pressed, springs back when released, and shakes sideways when it
/// is clicked while not interactable or when its trade fails. Works on the <see cref="ButtonPlus"/> and the
/// <see cref="TradeButton"/> of its own scene object.
/// </summary>
public sealed class ButtonFX : Behaviour
{
    public const float PressedScale = 0.875f;
    public const float PressSeconds = 0.06f;
    public const float ReleaseSeconds = 0.3f;
    public const float ShakeSeconds = 0.6f;
    public static readonly Vector2 ShakeStrength = new(10f, 0f);

    protected override void Awake()
    {
        if (TryGetComponent<ButtonPlus>(out var button))
        {
            Listen(button.OnPress, Press);
            Listen(button.OnRelease, Release);
            Listen(button.OnClickNonInteractable, Shake);
        }
        if (TryGetComponent<TradeButton>(out var trade))
        {
            Action<IWealth?, bool> traded = Traded;
            trade.Traded += traded;
            Own(trade, traded, static (t, h) => ((TradeButton)t).Traded -= (Action<IWealth?, bool>)h!);
        }
    }

    private void Listen(AuthoredEvent source, Action listener)
    {
        source.AddListener(listener);
        Own(source, listener, static (s, l) => ((AuthoredEvent)s).RemoveListener((Action)l!));
    }

    public void Press()
    {
        Tween.KillTweensOf(Transform, complete: true);
        Transform.ScaleTo(PressedScale, PressSeconds).SetEase(Ease.InBack, 5f);
    }

    public void Release()
    {
        Tween.KillTweensOf(Transform);
        Transform.ScaleTo(1f, ReleaseSeconds).SetEase(Ease.OutBack);
    }

    public void Shake()
    {
        Tween.KillTweensOf(Transform, complete: true);
        if (Transform is RectTransform rect) rect.ShakeAnchorPos(ShakeSeconds, ShakeStrength, vibrato: 12, randomness: 0f, fadeOut: true);
    }

    private void Traded(IWealth? wealth, bool success)
    {
        if (!success) Shake();
    }
}
