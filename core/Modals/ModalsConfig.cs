using Engine.Assets;
using Engine.Scenes;

namespace Core.Modals;

/// <summary>The modal windows' settings: the window shown when the interface starts and the draw orders of the stack.</summary>
public sealed class ModalsConfig : DataAsset
{
    [Authored] public Modal? initialModalTemplate;
    [Authored] public int drawOrderStart = 100;
    [Authored] public int drawOrderStep = 10;

    /// <summary>The window shown once when the modals service starts, or none.</summary>
    public Modal? InitialModalTemplate => initialModalTemplate;

    /// <summary>The draw order of the bottom window of the stack.</summary>
    public int DrawOrderStart => drawOrderStart;

    /// <summary>The draw-order distance between neighbours in the stack.</summary>
    public int DrawOrderStep => drawOrderStep;
}
