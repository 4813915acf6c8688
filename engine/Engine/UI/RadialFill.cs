using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Geometry of a radial-360 fill: the part of a rectangle swept around its centre from the middle of one side.
/// Angles are measured in the rectangle's normalized square, so a quarter fill covers exactly one quarter.
/// </summary>
public static class RadialFill
{
    /// <summary>The largest number of outline points <see cref="ComputeOutline"/> writes.</summary>
    public const int MaxPoints = 6;

    /// <summary>
    /// Writes the outline of the filled part in normalized coordinates (0..1 across the rectangle), starting at the
    /// origin side's middle and following the sweep; with the centre (0.5, 0.5) it forms a triangle fan.
    /// Returns the number of points: 0 when nothing is filled.
    /// </summary>
    /// <param name="origin">0 bottom, 1 right, 2 top, 3 left.</param>
    /// <param name="clockwise">Sweep direction on screen (y up).</param>
    public static int ComputeOutline(float fillAmount, int origin, bool clockwise, Span<Vector2> points)
    {
        if (points.Length < MaxPoints) throw new ArgumentException($"At least {MaxPoints} points are needed.", nameof(points));
        var fill = Math.Clamp(fillAmount, 0f, 1f);
        if (float.IsNaN(fillAmount) || fill <= 0f) return 0;
        // start direction in degrees, counter-clockwise from +x: bottom −90, right 0, top 90, left 180
        var start = (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        var sweep = fill * 360f;
        var sign = clockwise ? -1f : 1f;
        var count = 0;
        points[count++] = OnSquare(start);
        // corners of the square lie at 45° + k·90°; walk them in sweep order
        for (var k = 0; k < 4; k++)
        {
            // angular distance from start to the k-th corner met along the sweep direction
            var first = clockwise ? Mod(start - 45f, 90f) : Mod(45f - start, 90f);
            if (first == 0f) first = 90f;
            var distance = first + k * 90f;
            if (distance >= sweep) break;
            points[count++] = OnSquare(start + sign * distance);
        }
        points[count++] = OnSquare(start + sign * sweep);
        return count;
    }

    /// <summary>The point of the unit square (0..1) hit by a ray from its centre at <paramref name="degrees"/>.</summary>
    private static Vector2 OnSquare(float degrees)
    {
        var radians = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        var m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        var p = d / m;
        // snap rounding noise so sides and corners come out exact
        p = new Vector2(Snap(p.X), Snap(p.Y));
        return new Vector2(0.5f + 0.5f * p.X, 0.5f + 0.5f * p.Y);
    }

    private static float Snap(float v)
    {
        if (MathF.Abs(v - 1f) < 1e-5f) return 1f;
        if (MathF.Abs(v + 1f) < 1e-5f) return -1f;
        if (MathF.Abs(v) < 1e-5f) return 0f;
        return v;
    }

    private static float Mod(float a, float m)
    {
        var r = a % m;
        return r < 0f ? r + m : r;
    }
}
