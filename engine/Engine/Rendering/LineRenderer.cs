using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// A polyline of points drawn as a flat band of the given width facing the camera. Its pattern runs along the line:
/// <see cref="TextureScale"/>.X repeats per unit of length (the band's texture coordinate u is the distance along the
/// line times it, moved by the material's main texture offset); a dashed line draws the first half of every repeat.
/// </summary>
public class LineRenderer : Renderer
{
    [Authored] private Vector3[] points = [];
    [Authored] private int pointCount;
    [Authored] private float width = 0.1f;
    [Authored] private Color color = Color.White;
    [Authored] private bool useWorldSpace = true;
    [Authored] private LineChevrons? chevrons;
    [Authored] private Vector2 textureScale = Vector2.One;
    [Authored] private bool dashed;

    public LineRenderer() => CastShadow = false;

    public float Width { get => width; set => width = Math.Max(0f, value); }
    public Color Color { get => color; set => color = value; }

    /// <summary>Chevrons scrolling toward the first point instead of a plain band; none draws the band.</summary>
    public LineChevrons? Chevrons { get => chevrons; set => chevrons = value; }

    /// <summary>Repeats of the pattern per unit of length along the line (x) and across it (y).</summary>
    public Vector2 TextureScale { get => textureScale; set => textureScale = value; }

    /// <summary>Drawn as dashes, one per repeat of the pattern; a solid band otherwise.</summary>
    public bool Dashed { get => dashed; set => dashed = value; }

    /// <summary>Points are world positions (true) or local to the object's transform.</summary>
    public bool UseWorldSpace { get => useWorldSpace; set => useWorldSpace = value; }

    public int PositionCount
    {
        get => pointCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > points.Length) Array.Resize(ref points, Math.Max(value, points.Length * 2));
            for (var i = pointCount; i < value; i++) points[i] = Vector3.Zero;
            pointCount = value;
        }
    }

    public ReadOnlySpan<Vector3> Positions => points.AsSpan(0, pointCount);

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)pointCount) throw new ArgumentOutOfRangeException(nameof(index));
        return points[index];
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)pointCount) throw new ArgumentOutOfRangeException(nameof(index));
        points[index] = position;
    }

    /// <summary>Replaces all points (the storage is reused when large enough).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(points);
    }

    /// <summary>A point in world space.</summary>
    public Vector3 GetWorldPosition(int index) => useWorldSpace ? GetPosition(index) : Transform.TransformPoint(GetPosition(index));

    public override Bounds WorldBounds
    {
        get
        {
            if (pointCount == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var min = GetWorldPosition(0);
            var max = min;
            for (var i = 1; i < pointCount; i++)
            {
                var p = GetWorldPosition(i);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            return Bounds.FromMinMax(min, max).Expand(width);
        }
    }
}
