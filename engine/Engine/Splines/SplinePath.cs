using System.Numerics;
using Engine.Scenes;

namespace Engine.Splines;

/// <summary>
/// A smooth path through authored knots in the object's local space (a centripetal-free, uniform Catmull-Rom curve
/// that passes through every knot). <see cref="Evaluate"/> takes a normalised parameter measured along the curve's
/// length, so equal steps of the parameter are equal distances. The length table is built on first use and again
/// after <see cref="SetKnots"/>; evaluating allocates nothing.
/// </summary>
public sealed class SplinePath : Component
{
    /// <summary>Samples per segment of the length table.</summary>
    public const int SamplesPerSegment = 16;

    [Authored] public Vector3[] knots = [];

    private float[]? lengths;
    private int builtKnots = -1;

    /// <summary>The curve's length in local units (0 with fewer than two knots).</summary>
    public float Length
    {
        get
        {
            EnsureTable();
            return lengths!.Length == 0 ? 0f : lengths[^1];
        }
    }

    /// <summary>Replaces the knots (local positions) and rebuilds the length table.</summary>
    public void SetKnots(params Vector3[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        knots = points;
        builtKnots = -1;
    }

    /// <summary>
    /// The local position and unit tangent (pointing along increasing <paramref name="t"/>) at the share
    /// <paramref name="t"/> of the curve's length; <paramref name="t"/> is clamped to [0, 1]. A single knot gives its
    /// position and the local forward axis; no knot gives the origin.
    /// </summary>
    public void Evaluate(float t, out Vector3 position, out Vector3 tangent)
    {
        EnsureTable();
        var count = knots.Length;
        if (count < 2)
        {
            position = count == 1 ? knots[0] : Vector3.Zero;
            tangent = Vector3.UnitZ;
            return;
        }
        var table = lengths!;
        var total = table[^1];
        var u = SegmentParameter(table, float.IsNaN(t) ? 0f : Math.Clamp(t, 0f, 1f) * total);
        var segment = Math.Min((int)u, count - 2);
        var local = u - segment;
        Segment(segment, out var p0, out var p1, out var p2, out var p3);
        position = Point(p0, p1, p2, p3, local);
        var d = Derivative(p0, p1, p2, p3, local);
        var lengthSquared = d.LengthSquared();
        tangent = lengthSquared > 1e-12f ? d / MathF.Sqrt(lengthSquared) : Vector3.Normalize(p2 - p1 + new Vector3(0f, 0f, 1e-6f));
    }

    /// <summary>The curve parameter (segment index plus fraction) at <paramref name="distance"/> along the curve.</summary>
    private static float SegmentParameter(float[] table, float distance)
    {
        // table[i] is the length up to sample i; samples are evenly spaced in the curve parameter
        var low = 0;
        var high = table.Length - 1;
        while (high - low > 1)
        {
            var mid = (low + high) >> 1;
            if (table[mid] < distance) low = mid;
            else high = mid;
        }
        var span = table[high] - table[low];
        var fraction = span > 1e-9f ? (distance - table[low]) / span : 0f;
        return (low + Math.Clamp(fraction, 0f, 1f)) / SamplesPerSegment;
    }

    private void EnsureTable()
    {
        if (lengths != null && builtKnots == knots.Length) return;
        var count = knots.Length;
        builtKnots = count;
        if (count < 2)
        {
            lengths = [];
            return;
        }
        var samples = (count - 1) * SamplesPerSegment;
        lengths = new float[samples + 1];
        var previous = knots[0];
        for (var i = 1; i <= samples; i++)
        {
            var u = (float)i / SamplesPerSegment;
            var segment = Math.Min((int)u, count - 2);
            Segment(segment, out var p0, out var p1, out var p2, out var p3);
            var point = Point(p0, p1, p2, p3, u - segment);
            lengths[i] = lengths[i - 1] + Vector3.Distance(previous, point);
            previous = point;
        }
    }

    /// <summary>The four control points of a segment; the ends repeat the outer knots mirrored.</summary>
    private void Segment(int i, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3)
    {
        p1 = knots[i];
        p2 = knots[i + 1];
        p0 = i > 0 ? knots[i - 1] : 2f * p1 - p2;
        p3 = i + 2 < knots.Length ? knots[i + 2] : 2f * p2 - p1;
    }

    private static Vector3 Point(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private static Vector3 Derivative(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        return 0.5f * (p2 - p0 + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * t + 3f * (3f * p1 - p0 - 3f * p2 + p3) * t2);
    }
}
