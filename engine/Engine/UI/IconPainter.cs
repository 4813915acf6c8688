/*
 * Rasterises shapes, given as distance functions, into a caller's byte buffer with four bytes per
 * pixel. A cell must be chosen with SetCell first, because the fill loops run over its size, which
 * starts at zero. The static factories return functions that the fills evaluate at each pixel
 * centre, and Union and Subtract combine two of them into one. Each fill turns the distance into a
 * coverage and passes it to Blend, so later shapes lie over earlier ones.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// Draws anti-aliased shapes into an RGBA buffer from signed distance functions (negative inside, in pixels).
/// Coordinates are pixels with y down, relative to the current cell.
/// </summary>
internal sealed class IconPainter
{
    /// <summary>
    /// Held by reference, so painting changes the caller's array directly.
    /// </summary>
    private readonly byte[] pixels;
    private readonly int width;
    private readonly int height;
    private int originX;
    private int originY;
    private int cellSize;

    public IconPainter(byte[] pixels, int width, int height)
    {
        this.pixels = pixels;
        this.width = width;
        this.height = height;
    }

    public void SetCell(int x, int y, int size)
    {
        originX = x;
        originY = y;
        cellSize = size;
    }

    /// <summary>Paints <paramref name="color"/> wherever the distance is negative, blending over what is there.</summary>
    public void Fill(Func<Vector2, float> distance, Color color)
    {
        for (var y = 0; y < cellSize; y++)
        {
            for (var x = 0; x < cellSize; x++)
            {
                var d = distance(new Vector2(x + 0.5f, y + 0.5f));
                // The edge fades over one pixel: a distance of -0.5 or less gives full coverage, 0
                // gives half, and 0.5 or more gives none.
                var coverage = Math.Clamp(0.5f - d, 0f, 1f);
                if (coverage <= 0f) continue;
                Blend(originX + x, originY + y, color, coverage);
            }
        }
    }

    /// <summary>Paints a vertical gradient from <paramref name="top"/> to <paramref name="bottom"/> inside the shape.</summary>
    public void FillGradient(Func<Vector2, float> distance, Color top, Color bottom, float y0, float y1)
    {
        for (var y = 0; y < cellSize; y++)
        {
            // Sampled at the row's centre: with y0 = 0 and y1 = 16, row 7 gives 7.5 / 16, about
            // 0.47. The lower limit of 1 keeps an empty or reversed span from dividing by zero or
            // a negative number.
            var color = Color.Lerp(top, bottom, (y + 0.5f - y0) / Math.Max(1f, y1 - y0));
            for (var x = 0; x < cellSize; x++)
            {
                var d = distance(new Vector2(x + 0.5f, y + 0.5f));
                var coverage = Math.Clamp(0.5f - d, 0f, 1f);
                if (coverage <= 0f) continue;
                Blend(originX + x, originY + y, color, coverage);
            }
        }
    }

    /// <summary>
    /// Source-over blending with colours stored unmultiplied by alpha, hence the division by outA.
    /// Opaque red at coverage 0.5 over an empty pixel stores full red with alpha 128, so soft edges
    /// don't darken.
    /// </summary>
    private void Blend(int px, int py, Color color, float coverage)
    {
        // A cell may reach past the buffer; those pixels are dropped instead of wrapping into the
        // next row.
        if (px < 0 || py < 0 || px >= width || py >= height) return;
        var i = (py * width + px) * 4;
        var srcA = color.A * coverage;
        var dstA = pixels[i + 3] / 255f;
        var outA = srcA + dstA * (1f - srcA);
        if (outA <= 0f) return;
        pixels[i] = Channel((color.R * srcA + pixels[i] / 255f * dstA * (1f - srcA)) / outA);
        pixels[i + 1] = Channel((color.G * srcA + pixels[i + 1] / 255f * dstA * (1f - srcA)) / outA);
        pixels[i + 2] = Channel((color.B * srcA + pixels[i + 2] / 255f * dstA * (1f - srcA)) / outA);
        pixels[i + 3] = Channel(outA);
    }

    private static byte Channel(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    // ---- distance functions ----

    public static Func<Vector2, float> Circle(Vector2 center, float radius) => p => Vector2.Distance(p, center) - radius;

    /// <summary>
    /// The radius runs along the middle of the stroke: radius 10 with thickness 4 covers 8 to 12.
    /// </summary>
    public static Func<Vector2, float> Ring(Vector2 center, float radius, float thickness) =>
        p => MathF.Abs(Vector2.Distance(p, center) - radius) - thickness * 0.5f;

    public static Func<Vector2, float> RoundedBox(Vector2 center, Vector2 halfSize, float radius) => p =>
    {
        // The box is shrunk by the radius and the result grown by it again, so halfSize includes
        // the rounded corners.
        var q = Vector2.Abs(p - center) - halfSize + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    public static Func<Vector2, float> Segment(Vector2 a, Vector2 b, float thickness) => p =>
    {
        var pa = p - a;
        var ba = b - a;
        // Clamping to the two ends gives round caps, and the tiny minimum divisor turns a
        // zero-length segment into a dot.
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Math.Max(1e-6f, Vector2.Dot(ba, ba)), 0f, 1f);
        return (pa - ba * h).Length() - thickness * 0.5f;
    };

    /// <summary>A polyline of connected segments with round joins.</summary>
    public static Func<Vector2, float> Polyline(float thickness, params Vector2[] points) => p =>
    {
        // With fewer than two points this value is returned as it is, and nothing is painted.
        var best = float.MaxValue;
        for (var i = 0; i + 1 < points.Length; i++) best = MathF.Min(best, Segment(points[i], points[i + 1], thickness)(p));
        return best;
    };

    /// <summary>A closed polygon (any winding).</summary>
    public static Func<Vector2, float> Polygon(params Vector2[] v) => p =>
    {
        // Tracks the smallest squared distance to an edge, so one square root at the end is
        // enough. Neighbouring points must differ, since the squared edge length is a divisor.
        var d = Vector2.DistanceSquared(p, v[0]);
        var sign = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            // Each edge crossed by a horizontal ray from p flips the sign, so an odd number of
            // crossings means inside. Pairing >= with < counts a corner shared by two edges only
            // once.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
        }
        return sign * MathF.Sqrt(d);
    };

    public static Func<Vector2, float> Union(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Min(a(p), b(p));

    /// <summary>
    /// Negating b swaps its inside and outside, so the maximum is negative only inside a and
    /// outside b.
    /// </summary>
    public static Func<Vector2, float> Subtract(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Max(a(p), -b(p));

    /// <summary>A star with <paramref name="points"/> tips.</summary>
    public static Func<Vector2, float> Star(Vector2 center, float outer, float inner, int points)
    {
        var v = new Vector2[points * 2];
        for (var i = 0; i < v.Length; i++)
        {
            // Starts at -90 degrees, which is up with y down. Five tips give ten corners 36
            // degrees apart, alternating outer and inner.
            var angle = -MathF.PI / 2f + i * MathF.PI / points;
            var r = i % 2 == 0 ? outer : inner;
            v[i] = center + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
        return Polygon(v);
    }
}
