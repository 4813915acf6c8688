using Core.Modals;
using Engine.UI;
using Game.Cutscenes;
using Game.Hud;
using Game.Quests.UI;
using Game.Settings;
using Game.Tutorial;
using Game.Upgrades;

namespace Game.Autoplay;

/// <summary>
/// Closes a window that stays on top while no other goal answers it: a window opened by walking over a volume on the
/// way somewhere else (a robot's upgrades over a tutorial hint, say) would otherwise keep the player standing for
/// good, since the other goals only deal with the windows they open or expect. After <see cref="StraySeconds"/> on
/// top it presses the window's way out (close, decline, claim), once every <see cref="PressInterval"/>. The pause and
/// settings windows are a person's and are left alone.
/// </summary>
public sealed class CloseStrayWindowGoal : AutoplayGoal
{
    /// <summary>Game seconds a window stays on top before it counts as left open.</summary>
    public const float StraySeconds = 6f;

    /// <summary>Game seconds between two presses on the same window.</summary>
    public const float PressInterval = 1f;

    private readonly WindowStack windows = new();
    private Modal? top;
    private float since;
    private float nextPress;

    public override object? Target => top;

    public override bool IsWanted(AutoplayWorld world)
    {
        var current = Top();
        if (!ReferenceEquals(current, top))
        {
            top = current;
            since = world.Now;
        }
        return top != null && world.Now - since >= StraySeconds && WayOut(top) != null;
    }

    public override AutoplayStep Step(AutoplayWorld world)
    {
        if (top is not { IsDestroyed: false } window || !ReferenceEquals(Top(), window)) return AutoplayStep.Done;
        if (world.Now < nextPress) return AutoplayStep.Stand;
        if (WayOut(window) is not { IsDestroyed: false } button || button.Transform is not RectTransform rect) return AutoplayStep.Done;
        nextPress = world.Now + PressInterval;
        return AutoplayStep.ClickAt(AutoplayWindows.Centre(rect));
    }

    public override string Describe(AutoplayWorld world) => $"closing the window {top?.SceneObject.Name}, on top for {StraySeconds:0} s with nothing to do in it";

    /// <summary>The button that takes the player out of <paramref name="window"/>; none for the head-up display and a person's windows.</summary>
    private static Button? WayOut(Modal window)
    {
        var shown = window.SceneObject;
        if (shown.GetComponent<HUDModal>() != null || shown.GetComponent<PauseModal>() != null || shown.GetComponent<SettingsModal>() != null) return null;
        if (shown.GetComponent<GradesModal>() is { } grades) return grades.closeButton;
        if (shown.GetComponent<QuestsThreadModal>() is { } thread) return thread.closeButton;
        if (shown.GetComponent<QuestRewardModal>() is { } reward) return reward.ClaimButton;
        if (shown.GetComponent<HintWindow>() is { } hint) return hint.declineButton ?? hint.closeButton;
        if (shown.GetComponent<CutsceneModal>() is { } cutscene) return cutscene.closeButton;
        return null;
    }

    private Modal? Top() => windows.TopShown;
}
