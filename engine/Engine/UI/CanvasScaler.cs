using System.Numerics;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Scales a screen canvas: with <see cref="CanvasScaleMode.ScaleWithScreenSize"/> the canvas is laid out in the units
/// of <see cref="ReferenceResolution"/> and scaled to the screen, matching the width (0), the height (1) or a
/// logarithmic blend of both (<see cref="MatchWidthOrHeight"/>).
/// </summary>
public class CanvasScaler : Behaviour
{
    [Authored] private CanvasScaleMode mode = CanvasScaleMode.ScaleWithScreenSize;
    [Authored] private Vector2 referenceResolution = new(1280f, 720f);
    [Authored] private float matchWidthOrHeight = 0.5f;
    [Authored] private float scaleFactor = 1f;

    public CanvasScaleMode Mode { get => mode; set => mode = value; }
    public Vector2 ReferenceResolution { get => referenceResolution; set => referenceResolution = value; }
    /// <summary>0 matches the width, 1 the height, values between blend them.</summary>
    public float MatchWidthOrHeight { get => matchWidthOrHeight; set => matchWidthOrHeight = Math.Clamp(value, 0f, 1f); }
    /// <summary>The scale in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get => scaleFactor; set => scaleFactor = value; }

    /// <summary>Screen pixels per canvas unit for a screen of the given size.</summary>
    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (mode == CanvasScaleMode.ConstantPixelSize) return scaleFactor > 0f ? scaleFactor : 1f;
        if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f || screenWidth <= 0f || screenHeight <= 0f) return 1f;
        var logWidth = MathF.Log2(screenWidth / referenceResolution.X);
        var logHeight = MathF.Log2(screenHeight / referenceResolution.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * matchWidthOrHeight);
    }

    protected override void OnEnable()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas != null) canvas.scaler = this;
    }

    protected override void OnDisable()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas != null && ReferenceEquals(canvas.scaler, this)) canvas.scaler = null;
    }
}
