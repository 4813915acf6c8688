/*
 * Creates a child object with a mesh renderer in a single call and returns its transform, so that
 * a caller can still turn the part afterwards.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;

namespace Content.Building;

/// <summary>A coloured primitive under a parent: the brick of the scene's procedural models.</summary>
public static class ShapeParts
{
    public static Transform Part(Transform parent, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color, bool castShadow = true)
    {
        var part = new SceneObject(name, parent).Transform;
        // Local values: the parent's own scale and rotation apply to the part too.
        part.LocalPosition = position;
        part.LocalScale = scale;
        var renderer = part.SceneObject.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.Material.Color = color;
        renderer.CastShadow = castShadow;
        return part;
    }
}
