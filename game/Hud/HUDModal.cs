using Engine.Scenes;
using Engine.UI;

namespace Game.Hud;

/// <summary>
/// The head-up display's window component, beside its <see cref="Core.Modals.Modal"/>: it holds the layer that world
/// marks (pointers at objects of the world) are placed in, so other parts of the game can find it through the modal
/// stack.
/// </summary>
public sealed class HUDModal : Behaviour
{
    [Authored] public RectTransform? worldMarks;

    /// <summary>The layer of the world marks, or none.</summary>
    public RectTransform? WorldMarks => worldMarks;
}
