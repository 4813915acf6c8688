using Engine.UI;
using Game.Cutscenes;

namespace Game.Autoplay;

/// <summary>
/// Watches a cutscene for a moment and then taps it away, as a player in a hurry does: while a cutscene's overlay is
/// the top window, it stands, and after <see cref="WatchSeconds"/> it taps the overlay's close button.
/// </summary>
public sealed class SkipCutsceneGoal : AutoplayGoal
{
    /// <summary>Game seconds the cutscene is watched before it is tapped away.</summary>
    public const float WatchSeconds = 0.4f;

    private readonly WindowStack windows = new();
    private CutsceneModal? overlay;
    private float seen;

    public override object? Target => overlay;

    public override bool IsWanted(AutoplayWorld world)
    {
        var shown = overlay;
        overlay = Find();
        if (overlay != null && !ReferenceEquals(overlay, shown)) seen = world.Now;
        return overlay != null;
    }

    public override AutoplayStep Step(AutoplayWorld world)
    {
        if (overlay is not { IsDestroyed: false } shown) return AutoplayStep.Done;
        if (world.Now < seen + WatchSeconds || shown.closeButton is not { } button) return AutoplayStep.Stand;
        seen = float.PositiveInfinity;
        return AutoplayStep.ClickAt(AutoplayWindows.Centre((RectTransform)button.Transform));
    }

    public override string Describe(AutoplayWorld world) => "watching the cutscene, then tapping it away";

    private CutsceneModal? Find() => windows.TopShown is { } top && top.GetComponent<CutsceneModal>() is { } cutscene ? cutscene : null;
}
