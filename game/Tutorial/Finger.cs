using System.Numerics;
using System.Runtime.CompilerServices;
using Core.UI;
using Engine.Injection;
using Engine.Scenes;
using Engine.Tasks;
using Engine.Tweening;
using Engine.UI;

namespace Game.Tutorial;

/// <summary>
/// A pointing finger on the interface, a child of the element it points at: it slides in from off the screen, taps
/// (a small press of scale and tilt, over and over) and slides out to the right when it is done.
/// </summary>
public sealed class Finger : Behaviour, IDisposable
{
    [Authored] public float screenSize = 900f;
    [Authored] public float tapPeriod = 0.35f;
    [Authored] public float tapScale = 0.85f;
    [Authored] public float tapRotation = 12f;
    [Authored] public RectTransform? fingerBody;
    /// <summary>The appear and disappear timings when no shared timings were injected.</summary>
    [Authored] public float showSeconds = 0.25f;
    [Authored] public float hideSeconds = 0.2f;

    private StyleInfo? style;

    [Inject]
    public void InjectStyle(StyleInfo styleInfo) => style = styleInfo;

    private float ShowSeconds => style?.ShowFastSeconds ?? showSeconds;

    private float HideSeconds => style?.HideFastSeconds ?? hideSeconds;

    private Vector2 outScreenPosition;

    /// <summary>The finger's own rectangle: its anchors are the point it points at.</summary>
    public RectTransform Rect => (RectTransform)Transform;

    /// <summary>Where the finger enters from, relative to its anchor.</summary>
    public Vector2 OutScreenPosition => outScreenPosition;

    /// <summary>Whether the tapping gesture runs.</summary>
    public bool IsTapping { get; private set; }

    /// <summary>Whether the finger is coming in or pointing: from <see cref="ShowAsync"/> until it is told to hide.</summary>
    public bool IsPointing { get; private set; }

    /// <summary>Enters from <paramref name="clockDegrees"/> (clockwise from straight up), a screen away.</summary>
    public Finger WithOutScreenPosition(float clockDegrees)
    {
        var theta = clockDegrees * MathF.PI / 180f;
        outScreenPosition = screenSize * new Vector2(MathF.Sin(theta), MathF.Cos(theta));
        return this;
    }

    /// <summary>Points at <paramref name="position"/>, normalized inside the parent.</summary>
    public Finger WithRelativePosition(Vector2 position)
    {
        Rect.AnchorMin = position;
        Rect.AnchorMax = position;
        return this;
    }

    /// <summary>Points at the place <paramref name="normalizedRadius"/> of the way from the parent's centre to its edge at <paramref name="clockDegrees"/>.</summary>
    public Finger WithRelativePosition(float clockDegrees, float normalizedRadius)
    {
        var theta = clockDegrees * MathF.PI / 180f;
        return WithRelativePosition(new Vector2(0.5f + 0.5f * normalizedRadius * MathF.Sin(theta), 0.5f + 0.5f * normalizedRadius * MathF.Cos(theta)));
    }

    /// <summary>Turns the finger about the view axis.</summary>
    public Finger WithRotation(float clockDegrees)
    {
        Rect.LocalAngle = clockDegrees;
        return this;
    }

    /// <summary>Draws the finger at <paramref name="drawOrder"/>, over the windows.</summary>
    public Finger WithDrawOrder(int drawOrder)
    {
        var canvas = GetComponent<Canvas>() ?? SceneObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = drawOrder;
        return this;
    }

    /// <summary>Slides in; completes when the finger has arrived.</summary>
    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    public async ValueTask ShowAsync()
    {
        var rect = Rect;
        IsPointing = true;
        rect.KillTweens();
        rect.AnchoredPosition = outScreenPosition;
        await rect.AnchorPosTo(Vector2.Zero, ShowSeconds).WaitForCompletionAsync(DestroyCancellationToken);
    }

    /// <summary>Starts tapping, for as long as the finger lives.</summary>
    public void ShowTap()
    {
        if (fingerBody is null) return;
        fingerBody.KillTweens();
        IsTapping = true;
        fingerBody.ScaleTo(tapScale, tapPeriod).SetEase(Ease.InCubic).SetLoops(-1, LoopType.Yoyo);
        fingerBody.LocalRotateTo(new Vector3(0f, 0f, tapRotation), tapPeriod).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
    }

    public void StopGesture()
    {
        IsTapping = false;
        if (fingerBody is null) return;
        fingerBody.KillTweens();
        fingerBody.LocalScale = Vector3.One;
    }

    /// <summary>Slides out to the right; completes when it is out (at once when the finger is gone).</summary>
    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    public async ValueTask HideAsync()
    {
        if (IsDestroyed || SceneObject.IsDestroyed) return;
        IsPointing = false;
        var rect = Rect;
        rect.KillTweens();
        await rect.AnchorPosXTo(screenSize, HideSeconds).WaitForCompletionAsync(DestroyCancellationToken);
    }

    /// <summary>Slides out without waiting; the finger stays.</summary>
    public void Dispose()
    {
        if (IsDestroyed || SceneObject.IsDestroyed) return;
        IsTapping = false;
        IsPointing = false;
        HideAsync().Forget();
    }
}
