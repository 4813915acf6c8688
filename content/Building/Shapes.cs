using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;

namespace Content.Building;

/// <summary>The one way content builds a coloured primitive part under a parent.</summary>
public static class Shapes
{
    /// <summary>A child of <paramref name="parent"/> at <paramref name="position"/> (local), scaled, drawing <paramref name="shape"/> in <paramref name="color"/>.</summary>
    public static Transform Part(Transform parent, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color, bool castShadow = true)
    {
        var part = new SceneObject(name, parent).Transform;
        part.LocalPosition = position;
        part.LocalScale = scale;
        var renderer = part.SceneObject.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.Material.Color = color;
        renderer.CastShadow = castShadow;
        return part;
    }
}
