using System.Numerics;
using Core.UI;
using Engine.Injection;
using Engine.Scenes;
using Engine.Tweening;
using Game.World;

namespace Game.Hud;

/// <summary>
/// The cargo-full notice over the one whose cargo is full: it pops in, stays until the cargo may announce itself again,
/// and shrinks away.
/// </summary>
public sealed class CargoFullIndicator : Behaviour
{
    private const float Hidden = 0.000244140625f;

    private CargoFullMessage? message;
    private StyleInfo? style;

    [Inject]
    public void Inject(CargoFullMessage full, StyleInfo styleInfo)
    {
        message = full;
        style = styleInfo;
    }

    protected override void Start()
    {
        if (message?.Sender is not { IsDestroyed: false } cargo)
        {
            Destroy(SceneObject);
            return;
        }
        // over the one who carries the cargo (its entity's object)
        if (TryGetComponent<WorldPivot>(out var pivot)) pivot.Pivot = cargo.Entity?.Transform ?? cargo.Transform;
        var show = style?.ShowFastSeconds ?? 0.25f;
        var hide = style?.HideFastSeconds ?? 0.18f;
        var obj = SceneObject;
        Transform.LocalScale = new Vector3(Hidden);
        var sequence = Tween.Sequence();
        sequence.Append(Transform.ScaleTo(1f, show).SetEase(Ease.OutBack));
        sequence.AppendInterval(MathF.Max(0f, message.MessageCooldown - hide));
        sequence.Append(Transform.ScaleTo(Hidden, hide).SetEase(Ease.InQuart));
        sequence.SetTarget(Transform).OnComplete(() =>
        {
            if (!obj.IsDestroyed) Destroy(obj);
        });
    }
}
