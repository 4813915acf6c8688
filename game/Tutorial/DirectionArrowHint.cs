using System.Numerics;
using Engine.Cameras;
using Engine.Localization;
using Engine.Loop;
using Core.UI;
using Engine.Injection;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;

namespace Game.Tutorial;

/// <summary>
/// A 3D arrow that stands at the player (a child of the player character) and points at a target. Far from the target
/// its body floats ahead of the player along the arrow; near it (about its length or closer) the body flies over the
/// target, turns to face the camera and its label fades in. It pops in with an overshoot and shrinks away when
/// disposed, then destroys itself.
/// </summary>
public sealed class DirectionArrowHint : Behaviour, IDisposable
{
    /// <summary>Near factors from here up count as the near pose, where the label shows.</summary>
    public const float NearPose = 0.999755859375f;

    [Authored] public TextLabel? hintLabel;
    [Authored] public LocalizedTextBinding? hintLocalizer;
    /// <summary>The label's panel, faded with the label (optional: without it the label's own colour fades).</summary>
    [Authored] public AlphaGroup? hintGroup;
    /// <summary>Where the label is placed on the screen: a rectangle of a screen canvas, anchored over the body.</summary>
    [Authored] public RectTransform? hintPlace;
    [Authored] public Transform? body;
    [Authored] public float nearHeight = 1.5f;
    [Authored] public float length = 2f;
    [Authored] public float hintMaxAlpha;
    /// <summary>A part of the body that nudges back and forth along the arrow (optional), and how far.</summary>
    [Authored] public Transform? nudge;
    [Authored] public float nudgeDistance = 0.15f;
    /// <summary>The appear and disappear timings when no shared timings were injected.</summary>
    [Authored] public float showSeconds = 0.25f;
    [Authored] public float hideSeconds = 0.2f;

    private StyleInfo? style;

    [Inject]
    public void InjectStyle(StyleInfo styleInfo) => style = styleInfo;

    private float ShowSeconds => style?.ShowFastSeconds ?? showSeconds;

    private float HideSeconds => style?.HideFastSeconds ?? hideSeconds;

    private Camera? camera;
    private Quaternion bodyRotationInitial = Quaternion.Identity;
    private Transform? target;
    private bool? isShowing;
    private float labelAlpha;
    private Action? destroySelf;

    public Transform? Target => target;

    /// <summary>Empty until first shown or hidden, then the last state asked for.</summary>
    public bool? IsShowing => isShowing;

    /// <summary>The near factor of the last frame: 0 far from the target, 1 near it.</summary>
    public float Near { get; private set; }

    public float LabelAlpha => labelAlpha;

    public DirectionArrowHint WithTarget(Transform target)
    {
        this.target = target;
        return this;
    }

    /// <summary>Shows the label with the text of <paramref name="localizationId"/> once the arrow is near its target.</summary>
    public DirectionArrowHint WithHint(string localizationId)
    {
        hintLocalizer?.SetEntry(localizationId);
        hintMaxAlpha = 1f;
        return this;
    }

    protected override void Start()
    {
        if (isShowing is null) Transform.LocalScale = Vector3.Zero;
        if (body != null) bodyRotationInitial = body.LocalRotation;
        SetLabelAlpha(0f);
        Show(true);
        // the arrow points down its body's -Y (the nudged part is a child of the body)
        if (nudge != null)
            nudge.LocalMoveTo(nudge.LocalPosition - new Vector3(0f, nudgeDistance, 0f), 0.45f)
                .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Pops the arrow in (overshooting) or shrinks it away, calling <paramref name="onComplete"/> when it is gone.</summary>
    public void Show(bool show, Action? onComplete = null)
    {
        if (isShowing == show) return;
        if (isShowing is null && !show)
        {
            isShowing = false;
            Transform.LocalScale = Vector3.Zero;
            onComplete?.Invoke();
            return;
        }
        isShowing = show;
        Transform.KillTweens();
        if (show) Transform.ScaleTo(1f, ShowSeconds).SetEase(Ease.OutBack);
        else Transform.ScaleTo(0f, HideSeconds).SetEase(Ease.InBack).OnComplete(onComplete);
    }

    /// <summary>Stops following the target, shrinks away and destroys itself.</summary>
    public void Dispose()
    {
        if (IsDestroyed || SceneObject.IsDestroyed) return;
        Enabled = false;
        Show(false, destroySelf ??= () =>
        {
            if (!SceneObject.IsDestroyed) Destroy(SceneObject);
        });
    }

    protected override void LateUpdate()
    {
        if (target is null || target.IsDestroyed) return;
        camera ??= Camera.Main;
        var targetPosition = target.Position;
        Transform.LookAt(targetPosition, Vector3.UnitY);
        var distance = Vector3.Distance(Transform.Position, targetPosition);
        var x = Math.Clamp((distance / MathF.Max(length, 1e-6f) - 1.125f) / -0.1875f, 0f, 1f);
        var near = x * x * (3f - 2f * x);
        Near = near;

        if (body != null)
        {
            var far = Transform.Rotation * bodyRotationInitial;
            var cameraRotation = camera?.Transform.Rotation ?? far;
            body.Rotation = Quaternion.Normalize(SlerpUnclamped(far, cameraRotation, near));
            var farPoint = Transform.Position + Transform.Forward * MathF.Min(distance, length);
            var cameraForward = camera?.Transform.Forward ?? Vector3.Zero;
            var nearPoint = targetPosition + new Vector3(0f, nearHeight, 0f) + cameraForward * (near * nearHeight * 0.618034f);
            body.Position = farPoint + near * (nearPoint - farPoint);
        }

        var dt = Time.DeltaTime;
        labelAlpha = near < NearPose
            ? labelAlpha * (1f - MathF.Min(1f, 16f * dt))
            : labelAlpha + (hintMaxAlpha - labelAlpha) * MathF.Min(1f, 8f * dt);
        SetLabelAlpha(labelAlpha);
        PlaceLabel();
    }

    private void PlaceLabel()
    {
        if (hintPlace is null || camera is null || body is null || labelAlpha <= 0f) return;
        var point = camera.WorldToViewportPoint(body.Position);
        if (point.Z <= 0f) return;
        var anchor = new Vector2(point.X, point.Y);
        hintPlace.AnchorMin = anchor;
        hintPlace.AnchorMax = anchor;
    }

    private void SetLabelAlpha(float alpha)
    {
        labelAlpha = alpha;
        if (hintGroup != null) hintGroup.Alpha = alpha;
        else if (hintLabel != null)
        {
            var color = hintLabel.Color;
            hintLabel.Color = new Engine.Mathematics.Color(color.R, color.G, color.B, alpha);
        }
    }

    private static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        var dot = Quaternion.Dot(a, b);
        if (dot < 0f)
        {
            b = -b;
            dot = -dot;
        }
        if (dot > 0.9995f) return Quaternion.Normalize(Quaternion.Lerp(a, b, t));
        var theta = MathF.Acos(Math.Clamp(dot, -1f, 1f));
        var sin = MathF.Sin(theta);
        return a * (MathF.Sin((1f - t) * theta) / sin) + b * (MathF.Sin(t * theta) / sin);
    }
}
