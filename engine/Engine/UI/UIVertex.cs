using System.Numerics;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// One vertex of the interface geometry: a screen position in pixels (origin bottom-left, y up), a texture coordinate
/// (0..1, v down from the top of the texture) and a colour (not premultiplied, opacity already applied).
/// </summary>
public struct UIVertex(Vector2 position, Vector2 uv, Color color)
{
    public Vector2 Position = position;
    public Vector2 Uv = uv;
    public Color Color = color;
}
