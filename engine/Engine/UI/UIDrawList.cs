using System.Numerics;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// What the interface looks like this frame, for the window backend to draw over the game view. Rebuilt by the
/// interface system at the end of the layout moment of every frame (<c>LoopPhase.Layout</c>), so a backend reads it
/// in <c>LoopPhase.Render</c>.
/// <para>Contract:</para>
/// <list type="bullet">
/// <item><see cref="Commands"/> are in drawing order (back to front): canvases by ascending sorting order (equal
/// orders in the order they were enabled), inside a canvas depth-first in hierarchy order (a parent before its
/// children, earlier siblings first). Draw them in that order with alpha blending, over the 3D view.</item>
/// <item>Positions are screen pixels with the origin at the bottom-left corner and y up (flip y for a y-down
/// backend: <c>screenHeight − y</c>). Scale, rotation, slicing, fills (including the radial polygon) and text layout
/// are already applied.</item>
/// <item>Mesh commands: triangles over <see cref="Vertices"/> given by absolute <see cref="Indices"/>, three per
/// triangle. Triangles are counter-clockwise in y-up space but mirrored elements flip them, so draw without face
/// culling. Texture coordinates are 0..1 with v down from the top row of <see cref="SpriteTexture.Pixels"/>;
/// without texture, draw the vertex colours plainly. Vertex colours are not premultiplied.</item>
/// <item>Text commands: one run of one colour, size and spacing; measure and draw with the same font metrics as the
/// <see cref="ITextMeasurer"/> given to the interface system, so lines line up. The <see cref="UIDrawCommand.Text"/>
/// string instance stays the same until the label's text changes (cache encoded buffers by it).</item>
/// <item>Textures: upload <see cref="SpriteTexture.Pixels"/> (RGBA, rows from the top) when a texture is first seen
/// and again when its <see cref="SpriteTexture.Version"/> changes; key them by <see cref="EngineObject.InstanceId"/>.</item>
/// </list>
/// The list reuses its buffers: spans are valid until the next rebuild; in steady state rebuilding allocates nothing.
/// </summary>
public sealed class UIDrawList
{
    private UIDrawCommand[] commands = new UIDrawCommand[64];
    private UIVertex[] vertices = new UIVertex[1024];
    private int[] indices = new int[2048];
    private int commandCount;
    private int vertexCount;
    private int indexCount;
    private int meshCommand = -1;

    public ReadOnlySpan<UIDrawCommand> Commands => commands.AsSpan(0, commandCount);
    public ReadOnlySpan<UIVertex> Vertices => vertices.AsSpan(0, vertexCount);
    public ReadOnlySpan<int> Indices => indices.AsSpan(0, indexCount);

    public int CommandCount => commandCount;

    public int VertexCount => vertexCount;

    /// <summary>Vertices for mesh modifiers to change in place while the list is built.</summary>
    internal Span<UIVertex> MutableVertices(int start, int count) => vertices.AsSpan(start, count);

    /// <summary>The frame (engine frame count) the list was last built in.</summary>
    public int Frame { get; internal set; } = -1;

    /// <summary>Current canvas order stamped on new commands.</summary>
    internal int SortingOrder { get; set; }

    internal void Clear()
    {
        // drop references so destroyed graphics and old strings can be collected
        Array.Clear(commands, 0, commandCount);
        commandCount = 0;
        vertexCount = 0;
        indexCount = 0;
        meshCommand = -1;
    }

    /// <summary>Starts a mesh command; vertices and triangles added until the next Begin belong to it.</summary>
    public void BeginMesh(Graphic? source, SpriteTexture? texture)
    {
        ref var c = ref NewCommand();
        c.Kind = UIDrawCommandKind.Mesh;
        c.Source = source;
        c.Texture = texture;
        c.VertexStart = vertexCount;
        c.IndexStart = indexCount;
        meshCommand = commandCount - 1;
    }

    /// <summary>Adds a vertex to the current mesh and returns its absolute index.</summary>
    public int AddVertex(Vector2 position, Vector2 uv, Color color)
    {
        if (vertexCount == vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        vertices[vertexCount] = new UIVertex(position, uv, color);
        if (meshCommand >= 0) commands[meshCommand].VertexCount++;
        return vertexCount++;
    }

    public void AddTriangle(int a, int b, int c)
    {
        if (indexCount + 3 > indices.Length) Array.Resize(ref indices, indices.Length * 2);
        indices[indexCount++] = a;
        indices[indexCount++] = b;
        indices[indexCount++] = c;
        if (meshCommand >= 0) commands[meshCommand].IndexCount += 3;
    }

    /// <summary>Adds two triangles over four vertices given lower-left, upper-left, upper-right, lower-right.</summary>
    public void AddQuad(int lowerLeft, int upperLeft, int upperRight, int lowerRight)
    {
        AddTriangle(lowerLeft, lowerRight, upperRight);
        AddTriangle(lowerLeft, upperRight, upperLeft);
    }

    public void AddText(Graphic? source, string text, int start, int length, Vector2 position, float fontSize, float spacing, float rotation, Color color)
    {
        meshCommand = -1;
        ref var c = ref NewCommand();
        c.Kind = UIDrawCommandKind.Text;
        c.Source = source;
        c.Text = text;
        c.TextStart = start;
        c.TextLength = length;
        c.Position = position;
        c.FontSize = fontSize;
        c.Spacing = spacing;
        c.Rotation = rotation;
        c.Color = color;
    }

    /// <summary>Drops the current mesh command when nothing was added to it.</summary>
    internal void EndMesh()
    {
        if (meshCommand < 0) return;
        if (commands[meshCommand].IndexCount == 0 && meshCommand == commandCount - 1)
        {
            vertexCount = commands[meshCommand].VertexStart;
            commands[meshCommand] = default;
            commandCount--;
        }
        meshCommand = -1;
    }

    private ref UIDrawCommand NewCommand()
    {
        if (commandCount == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        ref var c = ref commands[commandCount++];
        c = default;
        c.SortingOrder = SortingOrder;
        return ref c;
    }
}
