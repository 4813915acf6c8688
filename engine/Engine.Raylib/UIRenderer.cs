using System.Numerics;
using Engine.Device;
using Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws the interface's draw list over the 3D view, in its order: triangle meshes (plain or textured with
/// sprite sheets uploaded on first sight and again when they change) and text runs with the window's font from
/// cached UTF-8 bytes. The list is in y-up screen pixels; raylib's 2D view is y-down, so y becomes height − y.
/// </summary>
public sealed class UIRenderer : IDisposable
{
    private const int Triangles = 0x0004;
    private const int MaxVerticesPerBatch = 3 * 1024;

    private readonly TextRenderer text;
    private readonly Utf8TextCache bytes = new();
    private readonly Dictionary<int, (Texture2D Texture, int Version, SpriteTexture Source)> textures = [];
    private readonly List<int> stale = [];
    private int frame;

    public UIRenderer(TextRenderer text) => this.text = text;

    /// <summary>Commands drawn in the last frame.</summary>
    public int DrawnCommands { get; private set; }

    public void Draw(UIDrawList list)
    {
        var commands = list.Commands;
        DrawnCommands = commands.Length;
        if (commands.Length == 0) return;
        var vertices = list.Vertices;
        var indices = list.Indices;
        var height = Screen.Height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var command = ref commands[i];
            if (command.Kind == UIDrawCommandKind.Mesh) DrawMesh(command, vertices, indices, height);
            else DrawText(command, height);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        if (++frame % 600 == 0) SweepTextures();
    }

    private void DrawMesh(in UIDrawCommand command, ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, int height)
    {
        if (command.IndexCount == 0) return;
        var textureId = command.Texture is { } sprite ? TextureOf(sprite).Id : Rlgl.GetTextureIdDefault();
        var end = command.IndexStart + command.IndexCount;
        for (var start = command.IndexStart; start < end; start += MaxVerticesPerBatch)
        {
            var count = Math.Min(MaxVerticesPerBatch, end - start);
            Rlgl.CheckRenderBatchLimit(count);
            // rlBegin with a new mode starts a draw with the default texture, so the texture is set again after it
            Rlgl.SetTexture(textureId);
            Rlgl.Begin(Triangles);
            Rlgl.SetTexture(textureId);
            for (var k = start; k < start + count; k++)
            {
                ref readonly var v = ref vertices[indices[k]];
                var c = RaylibConvert.ToRaylib(v.Color);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex2f(v.Position.X, height - v.Position.Y);
            }
            Rlgl.End();
        }
    }

    private unsafe void DrawText(in UIDrawCommand command, int height)
    {
        if (command.Text is null || command.TextLength == 0 || command.FontSize <= 0f) return;
        var utf8 = bytes.Get(command.Text, command.TextStart, command.TextLength);
        var color = RaylibConvert.ToRaylib(command.Color);
        var position = new Vector2(command.Position.X, height - command.Position.Y);
        fixed (byte* p = utf8)
        {
            if (command.Rotation == 0f) RL.DrawTextEx(text.Font, (sbyte*)p, position, command.FontSize, command.Spacing, color);
            // ours turns counter-clockwise with y up; raylib's clockwise with y down: the same screen turn
            else RL.DrawTextPro(text.Font, (sbyte*)p, position, Vector2.Zero, -command.Rotation, command.FontSize, command.Spacing, color);
        }
    }

    private unsafe Texture2D TextureOf(SpriteTexture sprite)
    {
        if (textures.TryGetValue(sprite.InstanceId, out var entry))
        {
            if (entry.Version == sprite.Version) return entry.Texture;
            fixed (byte* p = sprite.Pixels) RL.UpdateTexture(entry.Texture, p);
            textures[sprite.InstanceId] = (entry.Texture, sprite.Version, sprite);
            return entry.Texture;
        }
        Texture2D texture;
        fixed (byte* p = sprite.Pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = RL.LoadTextureFromImage(image);
        }
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        textures[sprite.InstanceId] = (texture, sprite.Version, sprite);
        return texture;
    }

    private void SweepTextures()
    {
        foreach (var pair in textures) if (pair.Value.Source.IsDestroyed) stale.Add(pair.Key);
        foreach (var id in stale)
        {
            RL.UnloadTexture(textures[id].Texture);
            textures.Remove(id);
        }
        stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in textures.Values) RL.UnloadTexture(entry.Texture);
        textures.Clear();
    }
}
