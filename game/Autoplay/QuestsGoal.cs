using System.Numerics;
using Core.Modals;
using Engine.Injection;
using Engine.Navigation;
using Engine.Physics;
using Engine.Scenes;
using Engine.UI;
using Game.Scenes;
using Game.Intents;
using Game.Quests;
using Game.Quests.UI;

namespace Game.Autoplay;

/// <summary>
/// Takes quests and claims their rewards the way a person does: between two trips (the cargo just delivered) it walks
/// to a quest giver that has a quest to take or a reward to claim, stands there until its window opens, and presses the window's buttons (take, claim, then the
/// reward window's claim, else close). Working towards a taken quest is left to the other goals: they clean and
/// deliver, which is what the quests ask for.
/// </summary>
public sealed class QuestsGoal : AutoplayGoal
{
    /// <summary>Game seconds between two looks at the quest givers and windows.</summary>
    public const float LookInterval = 0.25f;

    /// <summary>Game seconds a window is given to settle before its buttons are pressed.</summary>
    public const float SettleSeconds = 0.25f;

    /// <summary>Game seconds of standing at a giver without its window opening before stepping away and back.</summary>
    public const float VisitPatience = 1.5f;

    private readonly List<QuestsThreadView> views = [];
    private readonly List<QuestsThreadModal> threadWindows = [];
    private readonly List<QuestRewardModal> rewardWindows = [];
    private readonly NavMeshPath path = new();
    private readonly Vector3[] corners = new Vector3[4];
    private NavMesh? navigation;
    private ModalsManager? modals;
    private float nextLook = float.NegativeInfinity;
    private QuestsThreadView? giver;
    private Behaviour? window;
    private float windowSince;
    private float standingSince = float.NaN;
    private float stepAwayUntil = float.NegativeInfinity;
    private string pressed = string.Empty;

    public override object? Target => (object?)window ?? giver;

    /// <summary>An open window always; a giver between two trips, with the cargo empty after a delivery (the first trip goes to a heap).</summary>
    public override bool IsWanted(AutoplayWorld world)
    {
        Look(world);
        return window != null || giver != null && world.CargoSpace <= 0d && !float.IsPositiveInfinity(world.SinceDelivery);
    }

    public override AutoplayStep Step(AutoplayWorld world)
    {
        Look(world);
        var now = world.Now;
        if (window != null)
        {
            standingSince = float.NaN;
            if (now - windowSince < SettleSeconds) return AutoplayStep.Stand;
            return ButtonToPress(out var button, out var what) && TryScreenPoint(button, out var point)
                ? Press(point, what, now)
                : AutoplayStep.Stand;
        }
        if (giver is not { IsDestroyed: false } board) return AutoplayStep.Done;
        var spot = VisitSpot(board);
        if (now < stepAwayUntil) return AutoplayStep.WalkTo(Away(spot, world.PlayerPosition), 0.3f);
        if (AutoplayWorld.GroundDistanceSquared(world.PlayerPosition, spot) > 0.5f * 0.5f)
        {
            standingSince = float.NaN;
            return AutoplayStep.WalkTo(spot, 0.25f);
        }
        if (float.IsNaN(standingSince)) standingSince = now;
        if (now - standingSince > VisitPatience || HasAsked(board))
        {
            // this visit asked already (the player was inside when the giver got something new): leave its patch and come back
            stepAwayUntil = now + 1.2f;
            standingSince = float.NaN;
        }
        return AutoplayStep.Stand;
    }

    public override string Describe(AutoplayWorld world) => window switch
    {
        QuestRewardModal => "claiming a quest's reward in the reward window",
        QuestsThreadModal thread => $"{(pressed.Length > 0 ? pressed : "looking")} in the window of the quest giver {thread.QuestsThread?.Id}",
        _ => $"walking to the quest giver {giver?.Entity?.Id} ({What(giver)})",
    };

    private static string What(QuestsThreadView? view) =>
        view?.Thread is { } thread && Has(thread, QuestPhase.Completed) ? "a reward to claim" : "a quest to take";

    private AutoplayStep Press(Vector2 point, string what, float now)
    {
        pressed = what;
        // the next press waits for the window to answer this one
        windowSince = now;
        return AutoplayStep.ClickAt(point);
    }

    /// <summary>The reward window's claim; in a giver's window a claim, else a take, else close.</summary>
    private bool ButtonToPress(out Button button, out string what)
    {
        button = null!;
        what = string.Empty;
        switch (window)
        {
            case QuestRewardModal reward when reward.ClaimButton is { } claim:
                (button, what) = (claim, "claiming the reward");
                return true;
            case QuestsThreadModal thread when thread.GetComponent<QuestsThreadPanel>() is { } panel:
                foreach (var row in panel.QuestPanels)
                    if (row.ArchiveButton is { } claimRow && claimRow.SceneObject.ActiveInHierarchy) { (button, what) = (claimRow, "claiming a quest"); return true; }
                foreach (var row in panel.QuestPanels)
                    if (row.ActivateButton is { } take && take.SceneObject.ActiveInHierarchy) { (button, what) = (take, "taking a quest"); return true; }
                if (panel.archiveButton is { } claimThread && claimThread.SceneObject.ActiveInHierarchy) { (button, what) = (claimThread, "claiming the thread's reward"); return true; }
                if (thread.closeButton is { } close) { (button, what) = (close, "closing the window"); return true; }
                return false;
            default:
                return false;
        }
    }

    private bool TryScreenPoint(Button button, out Vector2 point)
    {
        point = default;
        if (button.IsDestroyed || button.Transform is not RectTransform rect) return false;
        rect.GetWorldCorners(corners);
        point = new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
        return true;
    }

    /// <summary>A point 3 m from <paramref name="spot"/> on the player's side of it.</summary>
    private static Vector3 Away(Vector3 spot, Vector3 player)
    {
        var away = player - spot;
        away.Y = 0f;
        return spot + (away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Vector3.UnitZ * -1f) * 3f;
    }

    /// <summary>In front of the giver, on its trampled patch where its volume is.</summary>
    private static Vector3 VisitSpot(QuestsThreadView view)
    {
        if (!view.TryGetComponent<BoxCollider>(out var volume) || !volume.IsTrigger) return view.Transform.Position;
        var spot = view.Transform.TransformPoint(volume.Center);
        spot.Y = view.Transform.Position.Y;
        return spot;
    }

    /// <summary>Whether the player is in the giver's volume and this visit's intent was accepted already (the window came and went).</summary>
    private static bool HasAsked(QuestsThreadView view) =>
        view.TryGetComponent<ProximityIntentShowQuestsThreadModal>(out var intent) && intent.Player != null
        && intent.Current?.CurrentState is IntentMessage.State.AcceptedProgress or IntentMessage.State.AcceptedManually;

    private void Look(AutoplayWorld world)
    {
        if (world.Now < nextLook) return;
        nextLook = world.Now + LookInterval;
        views.Clear();
        threadWindows.Clear();
        rewardWindows.Clear();
        var loaded = world.Scenes.LoadedScenes;
        for (var s = 0; s < loaded.Count; s++)
        {
            var roots = loaded[s].RootObjects;
            for (var r = 0; r < roots.Count; r++)
            {
                roots[r].GetComponentsInChildren(includeInactive: false, views);
                roots[r].GetComponentsInChildren(includeInactive: false, threadWindows);
                roots[r].GetComponentsInChildren(includeInactive: false, rewardWindows);
            }
        }
        var open = TopWindow();
        if (!ReferenceEquals(open, window))
        {
            window = open;
            windowSince = world.Now;
            pressed = string.Empty;
        }
        navigation ??= world.Navigation;
        QuestsThreadView? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var view in views)
        {
            if (!HasWork(view) || !Reaches(world, VisitSpot(view))) continue;
            var distance = AutoplayWorld.GroundDistanceSquared(world.PlayerPosition, view.Transform.Position);
            if (distance >= bestDistance) continue;
            best = view;
            bestDistance = distance;
        }
        giver = best;
    }

    /// <summary>
    /// The quest window highest in the window stack: a press goes to what is drawn on top, and a giver's window can
    /// open again over the reward window while the player still stands at the giver.
    /// </summary>
    private Behaviour? TopWindow()
    {
        if (rewardWindows.Count == 0 && threadWindows.Count == 0) return null;
        if (modals is null && LifetimeScope.Find<UIScope>()?.Container is { } container) container.TryResolve(out modals);
        if (modals != null)
        {
            var stack = modals.Stack;
            for (var i = stack.Count - 1; i >= 0; i--)
            {
                if (stack[i].IsDestroyed || stack[i].IsDisappearing.Value || !stack[i].SceneObject.ActiveInHierarchy) continue;
                if (stack[i].GetComponent<QuestRewardModal>() is { } reward && rewardWindows.Contains(reward)) return reward;
                if (stack[i].GetComponent<QuestsThreadModal>() is { } thread && threadWindows.Contains(thread)) return thread;
            }
        }
        return rewardWindows.Count > 0 ? rewardWindows[^1] : threadWindows[^1];
    }

    /// <summary>A quest to take (also before the thread exists: the giver invites) or a reward to claim.</summary>
    private static bool HasWork(QuestsThreadView view) =>
        view.VacantQuests.Value > 0 || view.Thread is { } thread && (Has(thread, QuestPhase.Completed) || thread.Phase.Value == QuestPhase.Completed);

    private static bool Has(QuestsThread thread, QuestPhase phase)
    {
        foreach (var quest in thread.Quests)
            if (quest.Phase.Value == phase) return true;
        return false;
    }

    private bool Reaches(AutoplayWorld world, Vector3 point)
    {
        if (navigation is not { HasMesh: true } || !navigation.CalculatePath(world.PlayerPosition, point, path)) return true;
        if (path.Status != NavMeshPathStatus.Partial || path.CornerCount == 0) return true;
        return AutoplayWorld.GroundDistanceSquared(path.Corners[path.CornerCount - 1], point) <= 1f;
    }
}
