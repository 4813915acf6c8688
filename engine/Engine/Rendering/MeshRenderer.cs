using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>Draws a mesh (a primitive shape or generated geometry) with a material at its object's transform.</summary>
public class MeshRenderer : Renderer
{
    [Authored] private Mesh? mesh;

    public Mesh? Mesh { get => mesh; set => mesh = value; }

    /// <summary>Sets the mesh to a shared primitive shape.</summary>
    public PrimitiveShape? Shape
    {
        get => mesh?.Shape;
        set => mesh = value.HasValue ? Mesh.GetPrimitive(value.Value) : null;
    }

    // the world box is worked out again only when the transform, the mesh or its geometry changed (culling asks every frame)
    private Transform? boundsTransform;
    private Mesh? boundsMesh;
    private int boundsVersion;
    private int boundsMeshVersion;
    private Bounds boundsWorld;

    public override Bounds WorldBounds
    {
        get
        {
            // a component keeps its object, and so its transform, for its whole life
            var transform = boundsTransform ?? Transform;
            if (mesh is null) return new Bounds(transform.Position, Vector3.Zero);
            if (boundsVersion == transform.Version && ReferenceEquals(boundsMesh, mesh) && boundsMeshVersion == mesh.Version)
                return boundsWorld;
            boundsWorld = TransformBounds(mesh.Bounds, transform.LocalToWorldMatrix);
            boundsTransform = transform;
            boundsMesh = mesh;
            boundsVersion = transform.Version;
            boundsMeshVersion = mesh.Version;
            return boundsWorld;
        }
    }

    /// <summary>The axis-aligned box around a local box moved by a matrix.</summary>
    public static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        var center = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        var extents = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(center, extents);
    }
}
