using Core.UI;
using Engine.Scenes;

namespace Game.Hud;

/// <summary>
/// The head-up display's window component, beside its <see cref="Core.Modals.Modal"/>: it holds the layer that world
/// marks (labels and pointers at objects of the world) are placed in, so other parts of the game can find it through
/// the modal stack.
/// </summary>
public sealed class HUDModal : Behaviour
{
    [Authored] public WorldMarksContainer? worldMarks;

    /// <summary>The layer of the world marks, or none.</summary>
    public WorldMarksContainer? WorldMarks => worldMarks;
}
