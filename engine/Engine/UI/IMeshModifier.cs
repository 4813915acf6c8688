namespace Engine.UI;

/// <summary>
/// A component beside a graphic that changes the graphic's vertices after they were built each frame (for example a
/// colour gradient). Only mesh geometry is passed; text runs have no vertices.
/// </summary>
public interface IMeshModifier
{
    /// <param name="vertices">The vertices the graphic added this frame, in screen pixels.</param>
    /// <param name="graphic">The graphic that built them.</param>
    void ModifyMesh(Span<UIVertex> vertices, Graphic graphic);
}
