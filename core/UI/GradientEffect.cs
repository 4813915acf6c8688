using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;

namespace Core.UI;

/// <summary>
/// Colours the vertices of a graphic by a gradient across its bounds (horizontal, vertical, the two diagonals, from
/// the centre, or around the pivot), keeping their alpha.
/// </summary>
public sealed class GradientEffect : Behaviour, IMeshModifier
{
    public enum Style : byte
    {
        Horizontal = 0,
        Vertical = 1,
        Diagonal = 2,
        Codiagonal = 3,
        Radial = 4,
        Angular = 5,
    }

    [Authored] public Style style;
    [Authored] public ColorGradient gradient = new(new ColorKey(0f, Color.White), new ColorKey(1f, Color.Black));

    private Vector2 min, max, normalizer = Vector2.One;

    public ColorGradient Colors { get => gradient; set => gradient = value; }

    public void ModifyMesh(Span<UIVertex> vertices, Graphic graphic)
    {
        if (!IsActiveAndEnabled) return;
        if (vertices.Length == 0)
        {
            min = max = Vector2.Zero;
            normalizer = Vector2.One;
            return;
        }
        min = new Vector2(float.PositiveInfinity);
        max = new Vector2(float.NegativeInfinity);
        for (var i = 0; i < vertices.Length; i++)
        {
            min = Vector2.Min(min, vertices[i].Position);
            max = Vector2.Max(max, vertices[i].Position);
        }
        normalizer = Vector2.One / Vector2.Max(Vector2.One, max - min);
        var pivot = graphic.RectTransform.Pivot;
        for (var i = 0; i < vertices.Length; i++)
        {
            var p = vertices[i].Position;
            var t = Evaluate(p, pivot);
            var c = gradient.Evaluate(t);
            vertices[i].Color = new Color(Channel(c.R), Channel(c.G), Channel(c.B), vertices[i].Color.A);
        }
    }

    /// <summary>The gradient position of a vertex at <paramref name="p"/> with the bounds of the last mesh.</summary>
    public float Evaluate(Vector2 p, Vector2 pivot)
    {
        var u = (p.X - min.X) * normalizer.X;
        var v = (p.Y - min.Y) * normalizer.Y;
        switch (style)
        {
            case Style.Horizontal: return u;
            case Style.Vertical: return (max.Y - p.Y) * normalizer.Y;
            case Style.Diagonal: return (u + v) * 0.5f;
            case Style.Codiagonal: return (u + 1f - v) * 0.5f;
            case Style.Radial: return new Vector2(2f * u - 1f, 2f * v - 1f).Length();
            case Style.Angular:
                var a = MathF.Atan2(v - pivot.Y, u - pivot.X) / MathF.Tau;
                return a < 0f ? a + 1f : a;
            default: throw new InvalidOperationException(string.Format("{0} = {1}", "Style", style));
        }
    }

    /// <summary>A colour channel clamped to 0…1 and rounded to the nearest 1/255, halves to even.</summary>
    private static float Channel(float value) => MathF.Round(Math.Clamp(value, 0f, 1f) * 255f, MidpointRounding.ToEven) / 255f;
}
