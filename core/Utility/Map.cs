using System.Numerics;

namespace Core.Utility;

/// <summary>Numeric mappings for presentation: a logarithmic soft cap and a quadratic through three points.</summary>
public static class Map
{
    /// <summary>The value itself up to <paramref name="threshold"/>, then threshold + ln(value + 1 − threshold).</summary>
    public static double LogAfter(double value, double threshold) =>
        value <= threshold ? value : threshold + Math.Log(value + 1 - threshold);

    public static float LogAfter(float value, float threshold) => (float)LogAfter((double)value, threshold);

    /// <summary>The quadratic Lagrange polynomial through three points with distinct x.</summary>
    public static Func<float, float> GetPolynomial(Vector2 p0, Vector2 p1, Vector2 p2)
    {
        var c0 = p0.Y / ((p0.X - p1.X) * (p0.X - p2.X));
        var c1 = p1.Y / ((p1.X - p0.X) * (p1.X - p2.X));
        var c2 = p2.Y / ((p2.X - p0.X) * (p2.X - p1.X));
        float x0 = p0.X, x1 = p1.X, x2 = p2.X;
        return x => c0 * (x - x1) * (x - x2) + c1 * (x - x0) * (x - x2) + c2 * (x - x0) * (x - x1);
    }
}
