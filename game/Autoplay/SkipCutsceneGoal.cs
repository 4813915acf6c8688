using System.Numerics;
using Core.Modals;
using Engine.Injection;
using Engine.UI;
using Game.Cutscenes;
using Game.Scenes;

namespace Game.Autoplay;

/// <summary>
/// Watches a cutscene for a moment and then taps it away, as a player in a hurry does: while a cutscene's overlay is
/// the top window, it stands, and after <see cref="WatchSeconds"/> it taps the overlay's close button.
/// </summary>
public sealed class SkipCutsceneGoal : AutoplayGoal
{
    /// <summary>Game seconds the cutscene is watched before it is tapped away.</summary>
    public const float WatchSeconds = 0.4f;

    private UIScope? scope;
    private ModalsManager? modals;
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
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)button.Transform).GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) * 0.5f;
        return AutoplayStep.ClickAt(new Vector2(centre.X, centre.Y));
    }

    public override string Describe(AutoplayWorld world) => "watching the cutscene, then tapping it away";

    private CutsceneModal? Find()
    {
        var current = LifetimeScope.Find<UIScope>();
        if (!ReferenceEquals(current, scope))
        {
            scope = current;
            modals = null;
            current?.Container?.TryResolve(out modals);
        }
        return AutoplayWindows.TopShown(modals) is { } top && top.GetComponent<CutsceneModal>() is { } cutscene ? cutscene : null;
    }
}
