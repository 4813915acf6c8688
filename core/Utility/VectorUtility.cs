using System.Numerics;
using Engine.Mathematics;

namespace Core.Utility;

/// <summary>Copies of vectors and colours with one component replaced.</summary>
public static class VectorUtility
{
    public static Vector2 WithX(this Vector2 vector, float x) => new(x, vector.Y);

    public static Vector3 WithY(this Vector3 vector, float y) => new(vector.X, y, vector.Z);

    public static Color WithA(this Color color, float a) => color with { A = a };
}
