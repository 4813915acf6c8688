namespace Engine.Rendering;

/// <summary>The built-in mesh shapes. Sizes follow the usual unit primitives (a cube of side 1, a sphere of diameter 1…).</summary>
public enum PrimitiveShape
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Cone,
    Quad,
}
