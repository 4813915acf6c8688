namespace Engine.UI;

public enum UIDrawCommandKind
{
    /// <summary>Triangles of <see cref="UIDrawList.Vertices"/> given by <see cref="UIDrawList.Indices"/>, textured or plain.</summary>
    Mesh,
    /// <summary>A run of text in one colour, size and spacing.</summary>
    Text,
}
