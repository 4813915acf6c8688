using System.Numerics;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// One entry of the <see cref="UIDrawList"/>. A <see cref="UIDrawCommandKind.Mesh"/> draws the triangles
/// <see cref="IndexStart"/> … <see cref="IndexStart"/> + <see cref="IndexCount"/> of <see cref="UIDrawList.Indices"/>
/// (absolute vertex indices) with <see cref="Texture"/> (none: plain colour). A <see cref="UIDrawCommandKind.Text"/>
/// draws <see cref="Text"/>[<see cref="TextStart"/>, +<see cref="TextLength"/>) with the top-left corner of its em box
/// (<see cref="FontSize"/> tall, centred in its line) at <see cref="Position"/>, the font at <see cref="FontSize"/> pixels, <see cref="Spacing"/> extra pixels after every
/// character, turned by <see cref="Rotation"/> degrees (counter-clockwise, y up) about <see cref="Position"/>.
/// </summary>
public struct UIDrawCommand
{
    public UIDrawCommandKind Kind;
    /// <summary>The sorting order of the canvas this command belongs to.</summary>
    public int SortingOrder;
    /// <summary>The graphic that produced the command.</summary>
    public Graphic? Source;

    // mesh
    public SpriteTexture? Texture;
    public int VertexStart;
    public int VertexCount;
    public int IndexStart;
    public int IndexCount;

    // text
    /// <summary>The label's whole visible text (the same string instance until the label's text changes).</summary>
    public string? Text;
    public int TextStart;
    public int TextLength;
    public Vector2 Position;
    public float FontSize;
    public float Spacing;
    public float Rotation;
    public Color Color;
}
