using System.Globalization;
using System.Numerics;
using Engine.Injection;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;

namespace Core.UI;

/// <summary>
/// A small count on a button (how many things wait for the player): it pops in with a twist when the count leaves
/// 0, pops out when it returns to 0, and otherwise only changes its number.
/// </summary>
public sealed class Badge : Behaviour
{
    [Authored] public RectTransform? body;
    [Authored] public TextLabel? label;

    private StyleInfo? style;
    private int missCount;

    public int MissCount => missCount;

    [Inject]
    public void Inject(StyleInfo styleInfo) => style = styleInfo;

    protected override void Awake()
    {
        if (body != null) body.LocalScale = Vector3.Zero;
        if (label != null) label.Text = string.Empty;
    }

    public void SetMissCount(int count)
    {
        if (count == missCount) return;
        if (missCount == 0) ShowAnimated();
        else if (count == 0) HideAnimated();
        missCount = count;
        if (label != null) label.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowAnimated()
    {
        if (body is null) return;
        var seconds = style?.ShowFastSeconds ?? 0.25f;
        Tween.KillTweensOf(body);
        body.LocalAngle = -90f;
        body.LocalScale = Vector3.Zero;
        body.LocalRotateTo(Vector3.Zero, seconds).SetEase(Ease.OutBack);
        body.ScaleTo(1f, seconds).SetEase(Ease.OutBack);
    }

    private void HideAnimated()
    {
        if (body is null) return;
        var seconds = style?.HideFastSeconds ?? 0.2f;
        Tween.KillTweensOf(body);
        body.LocalRotateTo(new Vector3(0f, 0f, 90f), seconds).SetEase(Ease.InQuad);
        body.ScaleTo(0f, seconds).SetEase(Ease.InQuad);
    }
}
