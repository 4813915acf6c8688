using Engine.Assets;
using Engine.Scenes;

namespace Core.UI;

/// <summary>The interface's shared timings: how fast badges, indicators and hints show and hide, and how long an interaction waits.</summary>
public sealed class StyleInfo : DataAsset
{
    [Authored] public float showFastSeconds = 0.25f;
    [Authored] public float hideFastSeconds = 0.2f;
    [Authored] public float interactionDelaySeconds = 0.5f;

    public float ShowFastSeconds => showFastSeconds;

    public float HideFastSeconds => hideFastSeconds;

    public float InteractionDelay => interactionDelaySeconds;
}
