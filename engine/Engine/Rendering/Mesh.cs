using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Triangle geometry: positions, normals, texture coordinates and indices (three per triangle, clockwise seen from
/// the front). Primitive shapes are shared read-only instances; generated meshes may be replaced with
/// <see cref="SetData"/>, which bumps <see cref="Version"/> so the backend uploads them again.
/// </summary>
public sealed class Mesh : EngineObject
{
    private static readonly Mesh?[] Primitives = new Mesh?[Enum.GetValues<PrimitiveShape>().Length];
    private static readonly object PrimitiveGate = new();

    private Vector3[] positions = [];
    private Vector3[] normals = [];
    private Vector2[] uvs = [];
    private int[] indices = [];

    public Mesh(string name = "Mesh") => Name = name;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices) : this(name) =>
        SetData(positions, normals, uvs, indices);

    public ReadOnlySpan<Vector3> Positions => positions;
    public ReadOnlySpan<Vector3> Normals => normals;
    public ReadOnlySpan<Vector2> Uvs => uvs;
    public ReadOnlySpan<int> Indices => indices;

    public int VertexCount => positions.Length;
    public int TriangleCount => indices.Length / 3;

    /// <summary>Local-space bounds of the positions.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Increments on every change of the data.</summary>
    public int Version { get; private set; }

    /// <summary>The shape this mesh was built as, when it is a primitive.</summary>
    public PrimitiveShape? Shape { get; private set; }

    /// <summary>A version of a round primitive with fewer segments, used for its shadow and where it looks small on screen (null for other meshes).</summary>
    public Mesh? Coarse { get; private set; }

    /// <summary>Whether the data may be replaced (primitives are shared and read-only).</summary>
    public bool IsReadOnly => Shape.HasValue;

    /// <summary>
    /// Replaces the geometry. Normals and texture coordinates must have one entry per position (an empty normal
    /// array computes smooth normals, an empty coordinate array fills zeros); every index must name a position.
    /// </summary>
    public void SetData(Vector3[] newPositions, Vector3[] newNormals, Vector2[] newUvs, int[] newIndices)
    {
        ArgumentNullException.ThrowIfNull(newPositions);
        ArgumentNullException.ThrowIfNull(newNormals);
        ArgumentNullException.ThrowIfNull(newUvs);
        ArgumentNullException.ThrowIfNull(newIndices);
        if (IsReadOnly) throw new InvalidOperationException($"The primitive mesh {Name} is shared and cannot be changed.");
        if (newNormals.Length != 0 && newNormals.Length != newPositions.Length)
            throw new ArgumentException($"Mesh {Name}: {newNormals.Length} normals for {newPositions.Length} positions.", nameof(newNormals));
        if (newUvs.Length != 0 && newUvs.Length != newPositions.Length)
            throw new ArgumentException($"Mesh {Name}: {newUvs.Length} texture coordinates for {newPositions.Length} positions.", nameof(newUvs));
        if (newIndices.Length % 3 != 0)
            throw new ArgumentException($"Mesh {Name}: {newIndices.Length} indices is not a whole number of triangles.", nameof(newIndices));
        for (var i = 0; i < newIndices.Length; i++)
        {
            if ((uint)newIndices[i] >= (uint)newPositions.Length)
                throw new ArgumentException($"Mesh {Name}: index {newIndices[i]} at {i} is outside the {newPositions.Length} positions.", nameof(newIndices));
        }
        positions = newPositions;
        indices = newIndices;
        normals = newNormals.Length != 0 ? newNormals : ComputeNormals(newPositions, newIndices);
        uvs = newUvs.Length != 0 ? newUvs : new Vector2[newPositions.Length];
        Bounds = ComputeBounds(newPositions);
        Version++;
    }

    /// <summary>The shared mesh of a primitive shape.</summary>
    public static Mesh GetPrimitive(PrimitiveShape shape)
    {
        var slot = (int)shape;
        var mesh = Volatile.Read(ref Primitives[slot]);
        if (mesh != null) return mesh;
        lock (PrimitiveGate)
        {
            mesh = Primitives[slot];
            if (mesh != null) return mesh;
            mesh = PrimitiveMeshes.Build(shape);
            mesh.Shape = shape;
            if (shape is PrimitiveShape.Sphere or PrimitiveShape.Capsule or PrimitiveShape.Cylinder or PrimitiveShape.Cone)
            {
                var coarse = PrimitiveMeshes.Build(shape, coarse: true);
                coarse.Shape = shape;
                mesh.Coarse = coarse;
            }
            Volatile.Write(ref Primitives[slot], mesh);
            return mesh;
        }
    }

    public static Mesh Cube => GetPrimitive(PrimitiveShape.Cube);
    public static Mesh Sphere => GetPrimitive(PrimitiveShape.Sphere);
    public static Mesh Cylinder => GetPrimitive(PrimitiveShape.Cylinder);
    public static Mesh Capsule => GetPrimitive(PrimitiveShape.Capsule);
    public static Mesh Plane => GetPrimitive(PrimitiveShape.Plane);
    public static Mesh Cone => GetPrimitive(PrimitiveShape.Cone);
    public static Mesh Quad => GetPrimitive(PrimitiveShape.Quad);

    private static Bounds ComputeBounds(Vector3[] points)
    {
        if (points.Length == 0) return default;
        Vector3 min = points[0], max = points[0];
        for (var i = 1; i < points.Length; i++)
        {
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
        }
        return Bounds.FromMinMax(min, max);
    }

    private static Vector3[] ComputeNormals(Vector3[] points, int[] triangles)
    {
        var result = new Vector3[points.Length];
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            var a = points[triangles[i]];
            // clockwise seen from the front: this cross product points out of the front face
            var n = Vector3.Cross(points[triangles[i + 1]] - a, points[triangles[i + 2]] - a);
            result[triangles[i]] += n;
            result[triangles[i + 1]] += n;
            result[triangles[i + 2]] += n;
        }
        for (var i = 0; i < result.Length; i++) result[i] = Mathf.NormalizeSafe(result[i]);
        return result;
    }
}
