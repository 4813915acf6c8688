using System.Numerics;
using Core.Modals;
using Engine.Injection;
using Engine.Scenes;
using Engine.UI;
using Game.Entities;
using Game.Scenes;
using Game.Tutorial;
using Game.World;

namespace Game.Autoplay;

/// <summary>
/// Does what the running tutorial scenario shows: reads and closes its hint windows, presses where the finger taps (a pointer click on the screen),
/// walks where the direction arrow or the path line points, and stands on what it points at (a pad, the quest
/// board) until the scenario moves on. At a piece of garbage, or at the converter with nothing to deliver, it leaves
/// the rest to the other goals (the vacuum works, coins are picked up).
/// </summary>
public sealed class FollowTutorialGoal : AutoplayGoal
{
    /// <summary>Game seconds between two looks for the tutorial's hints.</summary>
    public const float LookInterval = 0.2f;

    /// <summary>Game seconds between two presses of the same finger.</summary>
    public const float PressInterval = 1f;

    private UIScope? scope;
    private TutorialManager? tutorial;
    private ModalsManager? modals;
    private float nextLook = float.NegativeInfinity;
    private float nextPress;
    private DirectionArrowHint? arrow;
    private PathHint? path;
    private Finger? finger;
    private HintWindow? hint;
    private float hintSeen;

    /// <summary>Game seconds a hint window is read before it is closed.</summary>
    public const float ReadSeconds = 1f;

    public override object? Target => (object?)hint ?? (object?)finger ?? (object?)arrow?.Target ?? path?.End;

    public override bool IsWanted(AutoplayWorld world)
    {
        Look(world);
        if (hint != null || finger != null) return true;
        return Goal(world) is { } goal && !(goal.Yields && IsAt(world, goal));
    }

    public override AutoplayStep Step(AutoplayWorld world)
    {
        Look(world);
        if (hint is { IsDestroyed: false } window)
        {
            // read it first, then close it (declining what a window asks: a yes would leave the game)
            if (world.Now < hintSeen + ReadSeconds || world.Now < nextPress) return AutoplayStep.Stand;
            if ((window.declineButton ?? window.closeButton) is not { } button) return AutoplayStep.Stand;
            nextPress = world.Now + PressInterval;
            return AutoplayStep.ClickAt(ScreenPoint((RectTransform)button.Transform));
        }
        if (finger is { IsDestroyed: false } pointing)
        {
            // press once the finger has slid in and taps, now and then while it goes on tapping
            if (!pointing.IsTapping || pointing.Rect.AnchoredPosition.LengthSquared() > 1f || world.Now < nextPress) return AutoplayStep.Stand;
            nextPress = world.Now + PressInterval;
            return AutoplayStep.ClickAt(ScreenPoint(pointing.Rect));
        }
        if (Goal(world) is not { } goal) return AutoplayStep.Done;
        if (IsAt(world, goal)) return goal.Yields ? AutoplayStep.Done : AutoplayStep.Stand;
        return AutoplayStep.WalkTo(goal.Point, goal.Radius);
    }

    public override string Describe(AutoplayWorld world)
    {
        if (hint != null) return $"closing the tutorial's hint window {hint.SceneObject.Name}";
        if (finger != null) return $"pressing what the tutorial's finger shows ({finger.Transform.Parent?.SceneObject.Name})";
        if (arrow?.Target is { } target) return $"following the tutorial's arrow to {target.SceneObject.Name}";
        if (path?.End is { } end) return $"following the tutorial's path to {end.SceneObject.Name}";
        return "waiting for the tutorial";
    }

    private readonly record struct WalkGoal(Vector3 Point, float Radius, bool Yields);

    /// <summary>Where the arrow (first) or the path points, how near counts as there, and whether the other goals take over there.</summary>
    private WalkGoal? Goal(AutoplayWorld world)
    {
        var target = arrow is { IsDestroyed: false, Enabled: true } ? arrow.Target : null;
        target ??= path is { IsDestroyed: false, Enabled: true } ? path.End : null;
        if (target is null || target.IsDestroyed) return null;
        if (target.SceneObject.TryGetComponent<CargoConverter>(out var converter))
            return new WalkGoal(AutoplayWorld.DeliveryPoint(converter), 0.3f, Yields: world.CargoSpace <= 0d);
        if (target.SceneObject.TryGetComponent<Collectable>(out _))
            return new WalkGoal(target.Position, world.VacuumRadius * 0.5f, Yields: true);
        // a pad, a board, a pile of coins: into the volume that feels the player, if it has one
        return new WalkGoal(TriggerPoint(target), 0.5f, Yields: false);
    }

    /// <summary>The centre of the first trigger volume on the target or below it (a board's visiting volume), else the target's position.</summary>
    private Vector3 TriggerPoint(Transform target)
    {
        colliders.Clear();
        target.SceneObject.GetComponentsInChildren(includeInactive: false, colliders);
        foreach (var collider in colliders)
            if (collider is { IsTrigger: true, Enabled: true }) return collider.WorldCenter;
        return target.Position;
    }

    // asked for every frame the goal walks somewhere; kept
    private readonly List<Engine.Physics.Collider> colliders = [];

    private static bool IsAt(AutoplayWorld world, WalkGoal goal) =>
        AutoplayWorld.GroundDistanceSquared(world.PlayerPosition, goal.Point) <= MathF.Max(goal.Radius, 0.3f) * MathF.Max(goal.Radius, 0.3f);

    private void Look(AutoplayWorld world)
    {
        if (world.Now < nextLook && !Gone()) return;
        nextLook = world.Now + LookInterval;
        arrow = null;
        path = null;
        finger = null;
        var seen = hint;
        hint = null;
        if (!FindTutorial() || tutorial is not { IsRunning: true } || world.Player is not { IsDestroyed: false }) return;
        if (AutoplayWindows.TopShown(modals) is { } top && top.GetComponent<HintWindow>() is { } window)
        {
            hint = window;
            if (!ReferenceEquals(window, seen)) hintSeen = world.Now;
            return;
        }
        // only the tutorial's own hints: the quests' guidance has a goal of its own
        var hints = tutorial.Hints;
        for (var i = 0; i < hints.Count; i++)
        {
            switch (hints[i])
            {
                case DirectionArrowHint candidate when arrow is null && candidate.Enabled && candidate.Target is { IsDestroyed: false }:
                    arrow = candidate;
                    break;
                case PathHint candidate when path is null && candidate.Enabled && candidate.End is { IsDestroyed: false }:
                    path = candidate;
                    break;
                case Finger candidate when finger is null && candidate.IsPointing && candidate.SceneObject.ActiveInHierarchy:
                    finger = candidate;
                    break;
            }
        }
    }

    private bool Gone() =>
        (hint != null && hint.IsDestroyed) || (arrow != null && (arrow.IsDestroyed || !arrow.Enabled)) || (path != null && path.IsDestroyed) || (finger != null && (finger.IsDestroyed || !finger.IsPointing));

    private bool FindTutorial()
    {
        var current = LifetimeScope.Find<UIScope>();
        if (ReferenceEquals(current, scope) && tutorial != null) return true;
        scope = current;
        tutorial = null;
        modals = null;
        if (current?.Container is not { } container) return false;
        container.TryResolve(out tutorial);
        container.TryResolve(out modals);
        return tutorial != null;
    }

    /// <summary>The screen point of the rectangle's centre (under a screen canvas its world corners are screen pixels).</summary>
    private static Vector2 ScreenPoint(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) * 0.5f;
        return new Vector2(centre.X, centre.Y);
    }
}
