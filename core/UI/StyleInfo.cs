using Engine.Assets;

namespace Core.UI;

/// <summary>
/// The shared timings of the interface's small animations and of standing-to-act: how fast indicators and badges pop
/// in and out, and how long the player stands still before an object's action is accepted.
/// </summary>
public sealed class StyleInfo : DataAsset
{
    public float showFastSeconds = 0.25f;
    public float hideFastSeconds = 0.18f;
    public float interactionDelaySeconds = 0.6f;

    public float ShowFastSeconds => showFastSeconds;

    public float HideFastSeconds => hideFastSeconds;

    public float InteractionDelay => interactionDelaySeconds;
}
