/*
 * Reports a size that follows a sine of unscaled time, computed afresh whenever the layout reads
 * it. Nothing is cached, so Update marks the rectangle for a rebuild each frame to have the new
 * size picked up.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Scenes;
using Engine.UI;

namespace Core.UI;

/// <summary>A layout element whose preferred (and minimum) size waves about <see cref="preferredSize"/>; it asks for a layout every frame.</summary>
public sealed class AnimatePreferredSize : Behaviour, ILayoutElement
{
    [Authored] public Vector2 preferredSize = new(100f, 100f);
    [Authored] public Vector2 waveAmplitude;
    [Authored] public Vector2 waveOffset;
    [Authored] public Vector2 waveFrequency = Vector2.One;

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    /// <summary>
    /// The offset counts in half turns: preferred 100, amplitude 10 and offset 0.5 give 100 + 10 ·
    /// sin(π/2) = 110 at time 0.
    /// </summary>
    private float Wave(int axis)
    {
        var t = Time.UnscaledTime;
        return axis == 0
            ? preferredSize.X + waveAmplitude.X * MathF.Sin(t * waveFrequency.X + waveOffset.X * MathF.PI)
            : preferredSize.Y + waveAmplitude.Y * MathF.Sin(t * waveFrequency.Y + waveOffset.Y * MathF.PI);
    }

    public float MinWidth => Wave(0);

    public float PreferredWidth => Wave(0);

    public float FlexibleWidth => -1f;

    public float MinHeight => Wave(1);

    public float PreferredHeight => Wave(1);

    public float FlexibleHeight => -1f;

    /// <summary>
    /// The component's index on its object, so a layout element placed later there reports a higher
    /// number.
    /// </summary>
    public int LayoutPriority
    {
        get
        {
            var components = SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (ReferenceEquals(components[i], this)) return i;
            return 0;
        }
    }

    protected override void Update()
    {
        if (Transform is RectTransform rect) LayoutRebuilder.MarkLayoutForRebuild(rect);
    }
}
