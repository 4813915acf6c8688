using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws meshes the way a plain Raylib program does: one <c>DrawMesh</c> per mesh with Raylib's default material and
/// shader, tinted with the material's colour, and shadows as the same meshes flattened onto the ground in the shadow
/// colour. It is the peer the soak measures our renderer against, not a way to draw the game.
/// </summary>
internal sealed class BareMeshDrawer : IDisposable
{
    private Raylib_cs.Material material;
    private bool loaded;

    /// <summary>Draw calls made since this was last set to 0.</summary>
    public int DrawCalls { get; set; }

    public void Load()
    {
        material = RL.LoadMaterialDefault();
        loaded = true;
    }

    public void Draw(Raylib_cs.Mesh gpu, MeshRenderer renderer)
    {
        var color = renderer.SharedMaterial?.Color ?? Mathematics.Color.White;
        Draw(gpu, renderer.Transform.LocalToWorldMatrix, RaylibConvert.ToRaylib(color));
    }

    public void DrawShadow(Raylib_cs.Mesh gpu, MeshRenderer renderer, Matrix4x4 flatten, Vector4 color) =>
        Draw(gpu, renderer.Transform.LocalToWorldMatrix * flatten, new Color(
            (byte)(color.X * 255f), (byte)(color.Y * 255f), (byte)(color.Z * 255f), (byte)(color.W * 255f + 0.5f)));

    private unsafe void Draw(Raylib_cs.Mesh gpu, Matrix4x4 model, Color color)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        RL.DrawMesh(gpu, material, RaylibConvert.ToRaylib(model));
        DrawCalls++;
    }

    public void Dispose()
    {
        if (!loaded) return;
        // the default material's shader and texture are raylib's own: free only the map array
        unsafe { RL.MemFree(material.Maps); }
        loaded = false;
    }
}
