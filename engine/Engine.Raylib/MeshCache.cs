/*
 * Maps each engine mesh to its GPU copy and the version that copy was made from. TryGet reuses,
 * replaces or refuses a copy on demand, Sweep drops those of destroyed meshes, and Dispose frees
 * the rest. The cache owns the copies, so a Raylib mesh it hands out is usable only until one of
 * these unloads it.
 */
using Engine.Logging;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>The GPU copies of meshes, uploaded on first draw and again when a mesh's data changes.</summary>
internal sealed class MeshCache : IDisposable
{
    private readonly Dictionary<Rendering.Mesh, (Raylib_cs.Mesh Gpu, int Version)> uploaded = [];
    private readonly HashSet<Rendering.Mesh> rejected = [];
    private readonly List<Rendering.Mesh> stale = [];

    /// <summary>The uploaded mesh, or false when it cannot be drawn (empty, or too many vertices for 16-bit indices).</summary>
    public bool TryGet(Rendering.Mesh mesh, out Raylib_cs.Mesh gpu)
    {
        if (uploaded.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version)
        {
            gpu = entry.Gpu;
            return true;
        }
        // A miss leaves entry at its default, whose VaoId is 0, so this unloads only a real copy
        // with an outdated version.
        if (entry.Gpu.VaoId != 0)
        {
            RL.UnloadMesh(entry.Gpu);
            uploaded.Remove(mesh);
        }
        if (mesh.TriangleCount == 0 || mesh.VertexCount > ushort.MaxValue)
        {
            // Add is true only the first time, so an oversized mesh asked for in every frame logs
            // at most one error.
            if (rejected.Add(mesh) && mesh.TriangleCount > 0)
                Log.Error($"Mesh {mesh.Name} has {mesh.VertexCount} vertices; at most {ushort.MaxValue} can be drawn.");
            gpu = default;
            return false;
        }
        gpu = Upload(mesh);
        uploaded[mesh] = (gpu, mesh.Version);
        return true;
    }

    /// <summary>Frees the copies of destroyed meshes.</summary>
    public void Sweep()
    {
        foreach (var mesh in uploaded.Keys) if (mesh.IsDestroyed) stale.Add(mesh);
        foreach (var mesh in stale)
        {
            RL.UnloadMesh(uploaded[mesh].Gpu);
            uploaded.Remove(mesh);
        }
        // Without this the next sweep would look up meshes already removed from uploaded and
        // throw.
        stale.Clear();
    }

    private static unsafe Raylib_cs.Mesh Upload(Rendering.Mesh mesh)
    {
        var gpu = new Raylib_cs.Mesh(mesh.VertexCount, mesh.TriangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        var positions = gpu.VerticesAs<System.Numerics.Vector3>();
        var normals = gpu.NormalsAs<System.Numerics.Vector3>();
        var uvs = gpu.TexCoordsAs<System.Numerics.Vector2>();
        var indices = gpu.IndicesAs<ushort>();
        mesh.Positions.CopyTo(positions);
        mesh.Normals.CopyTo(normals);
        mesh.Uvs.CopyTo(uvs);
        var source = mesh.Indices;
        // Narrowing to 16 bits loses nothing for valid indices: TryGet refuses meshes above 65,535
        // vertices, so the highest is 65,534.
        for (var i = 0; i < source.Length; i++) indices[i] = (ushort)source[i];
        RL.UploadMesh(ref gpu, false);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var entry in uploaded.Values) RL.UnloadMesh(entry.Gpu);
        uploaded.Clear();
    }
}
