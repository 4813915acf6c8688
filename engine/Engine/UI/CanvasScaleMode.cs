namespace Engine.UI;

/// <summary>How a <see cref="CanvasScaler"/> chooses the scale of its canvas.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed <see cref="CanvasScaler.ScaleFactor"/>.</summary>
    ConstantPixelSize,
    /// <summary>Scale so that the reference resolution fits the screen, blending width and height matching.</summary>
    ScaleWithScreenSize,
}
