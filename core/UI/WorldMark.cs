using System.Numerics;
using Core.Mutables;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;

namespace Core.UI;

/// <summary>
/// A marker of a point of the world, placed by its <see cref="WorldMarksContainer"/>: over the point while it is on
/// screen (<see cref="IsInside"/>), else on the container's rounded edge in its direction, with its rotatable parts
/// turned to point outward. An optional alpha group fades it out near the middle of the screen.
/// </summary>
public sealed class WorldMark : Behaviour
{
    [Authored] public RectTransform[] rotatables = [];
    [Authored] public Image? icon;
    [Authored] public AlphaGroup? fadeGroup;
    [Authored] public float arrowBodyAngleOffset;
    [Authored] public Vector3 localOffset;
    [Authored] private Transform? worldPivot;

    private readonly Mutable<bool> isInside = new(true);

    /// <summary>Whether the point is seen inside the container.</summary>
    public Mutable<bool> IsInside => isInside;

    public Transform? WorldPivot
    {
        get => worldPivot;
        set => worldPivot = value;
    }

    /// <summary>The marked point: the pivot's transform applied to <see cref="localOffset"/>, or the offset itself without a pivot.</summary>
    public Vector3 WorldPosition => worldPivot is { IsDestroyed: false } pivot ? pivot.TransformPoint(localOffset) : localOffset;

    public void SetIcon(Sprite? sprite)
    {
        if (icon != null) icon.Sprite = sprite;
    }

    /// <summary>Places the mark at <paramref name="normalizedPosition"/> of its container (0 to 1 on both axes) and turns and fades its parts.</summary>
    public void SetAnchor(Vector2 normalizedPosition)
    {
        if (Transform is RectTransform rect)
        {
            rect.AnchorMin = normalizedPosition;
            rect.AnchorMax = normalizedPosition;
        }
        var x = normalizedPosition.X * 2f - 1f;
        var y = normalizedPosition.Y * 2f - 1f;
        var angle = isInside.Value ? -90f * MathF.Sign(localOffset.Y) : MathF.Atan2(y, x) * (180f / MathF.PI);
        var rotation = Rotation.Euler(0f, 0f, angle + arrowBodyAngleOffset);
        for (var i = 0; i < rotatables.Length; i++)
            if (rotatables[i] is { IsDestroyed: false } part) part.LocalRotation = rotation;
        if (fadeGroup is null) return;
        var squared = x * x + y * y;
        var alpha = MathF.Min(1f, squared * squared);
        fadeGroup.Alpha = float.IsNaN(alpha) ? 0f : alpha;
    }
}
