using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Core.UI;

/// <summary>
/// The outline of a rounded rectangle drawn by the line renderer of its object: 32 points, 8 per corner, running
/// counter-clockwise from the right side of the top-right corner. <see cref="TextureScale"/> is the horizontal
/// texture scale that makes a texture of length <see cref="stretchRatio"/> repeat a whole number of times; the line
/// renderer takes it as its horizontal scale and keeps its vertical one, so a dashed outline closes on a whole dash.
/// </summary>
public sealed class RoundedRectOutline : Behaviour
{
    public const int PointsPerCorner = 8;
    public const float Depth = 1f / 4096f;

    [Authored] public Vector2 size = new(100f, 60f);
    [Authored] public float radius = 10f;
    [Authored] public float stretchRatio = 10f;

    private readonly Vector3[] points = new Vector3[4 * PointsPerCorner];

    public ReadOnlySpan<Vector3> Points => points;

    /// <summary>The corners' radius in use: at most half the shorter side.</summary>
    public float Radius { get; private set; }

    public float Perimeter { get; private set; }

    public float TextureScale { get; private set; }

    protected override void Start() => UpdateGeometry();

    public void UpdateGeometry()
    {
        var rho = MathF.Min(radius, MathF.Min(size.X, size.Y) / 2f);
        var hx = size.X / 2f - rho;
        var hy = size.Y / 2f - rho;
        for (var i = 0; i < PointsPerCorner; i++)
        {
            var a = (i + 0.5f) * MathF.PI / 16f;
            var x = rho * MathF.Cos(a);
            var y = rho * MathF.Sin(a);
            // top right, then top left, bottom left and bottom right, each mirrored so the outline runs one way
            points[i] = new Vector3(hx + x, hy + y, Depth);
            points[PointsPerCorner + i] = new Vector3(-hx - y, hy + x, Depth);
            points[2 * PointsPerCorner + i] = new Vector3(-hx - x, -hy - y, Depth);
            points[3 * PointsPerCorner + i] = new Vector3(hx + y, -hy - x, Depth);
        }
        Radius = rho;
        Perimeter = 2f * MathF.PI * rho + 4f * (hx + hy);
        TextureScale = Perimeter > 0f && stretchRatio > 0f ? MathF.Round(Perimeter / stretchRatio, MidpointRounding.ToEven) / Perimeter : 0f;
        if (!TryGetComponent<LineRenderer>(out var line)) return;
        line.SetPositions(points);
        line.TextureScale = new Vector2(TextureScale, line.TextureScale.Y);
    }
}
