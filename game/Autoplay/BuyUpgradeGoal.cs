using System.Numerics;
using Core.Modals;
using Core.Trade;
using Engine.Injection;
using Engine.Logging;
using Engine.Scenes;
using Engine.UI;
using Game.Hud;
using Game.Intents;
using Game.Scenes;
using Game.Upgrades;

namespace Game.Autoplay;

/// <summary>
/// Buys the cheapest useful upgrade when the coins allow it, as a person does: for the player's own upgrades it taps
/// the upgrades button; for a robot's it walks onto the upgrades spot on the robot's dock and stands until the window
/// opens. Then it taps the buy button of that upgrade, sees the level rise and taps the window's close button. Useful
/// is an upgrade whose next level raises its stat. An attempt that shows no effect in time is given up and the goal
/// rests for a while.
/// </summary>
public sealed class BuyUpgradeGoal : AutoplayGoal
{
    /// <summary>Game seconds to wait for a tap to show its effect.</summary>
    public const float TapTimeout = 2f;

    /// <summary>Game seconds the goal rests after an attempt that went wrong.</summary>
    public const float RestAfterFailure = 20f;

    /// <summary>Game seconds the window is given to pop in before its buttons are tapped.</summary>
    public const float AppearSeconds = 0.35f;

    /// <summary>Game seconds to get onto a robot's upgrades spot and for its window to open there.</summary>
    public const float SpotLimit = 25f;

    /// <summary>Game seconds on a robot's upgrades spot without its window after which the visit counts as used up.</summary>
    public const float SpotVisitSeconds = 4f;

    /// <summary>How far from the spot's centre the player steps to leave it.</summary>
    public const float StepOffDistance = 2.2f;

    private enum Phase : byte
    {
        Open,
        AwaitWindow,
        Buy,
        AwaitLevel,
        Close,
        AwaitClosed,
    }

    private readonly Vector3[] corners = new Vector3[4];
    private readonly List<ProximityIntentShowUpgradesModal> spots = [];
    private float nextLook = float.NegativeInfinity;
    private float onSpotSince = float.NaN;
    private Phase phase;
    private float phaseSince;
    private float restUntil = float.NegativeInfinity;
    private StatGrade? chosen;
    // the upgrades spot of the chosen upgrade's robot; none for the player's own upgrades
    private ProximityIntentShowUpgradesModal? chosenSpot;
    private int levelBefore;
    private string chosenPrice = string.Empty;
    private SceneScope? sceneScope;
    private Exchange? exchange;

    /// <summary>Upgrades bought so far.</summary>
    public int Bought { get; private set; }

    public override object? Target => chosen;

    public override bool IsWanted(AutoplayWorld world)
    {
        if (world.Now < restUntil || OtherWindowOpen()) return false;
        // a robot's window opened on the way (the player stood on its dock): used or closed
        if (FindWindow<CommonGradesModal>(leaving: false) != null) return true;
        if (Cheapest(world, out var spot) is null) return false;
        return spot != null || FindButton() != null;
    }

    /// <summary>Whether a window other than an upgrades window lies over the head-up display (a cutscene, a hint): it takes the taps.</summary>
    private static bool OtherWindowOpen()
    {
        if (LifetimeScope.Find<UIScope>()?.Container is not { } container || !container.TryResolve<ModalsManager>(out var modals)) return false;
        return modals.Stack.Count > 1 && FindWindow<PlayableCharacterUpgradesModal>(leaving: true) is null && FindWindow<CommonGradesModal>(leaving: true) is null;
    }

    public override void Begin(AutoplayWorld world)
    {
        chosen = Cheapest(world, out chosenSpot);
        onSpotSince = float.NaN;
        if (FindWindow<CommonGradesModal>(leaving: false) != null && chosenSpot is null)
        {
            // the robot's window open already: buy what it offers that the coins pay for, or close it
            Look(world);
            chosenSpot = SpotUnderPlayer() ?? (spots.Count > 0 ? spots[0] : null);
        }
        Enter(FindWindow() != null ? Phase.AwaitWindow : Phase.Open, world);
    }

    public override AutoplayStep Step(AutoplayWorld world)
    {
        var waited = world.Now - phaseSince;
        var window = FindWindow();
        switch (phase)
        {
            case Phase.Open:
            {
                if (OtherWindowOpen()) return AutoplayStep.Done;
                if (chosenSpot != null) return ToSpot(world, chosenSpot, waited);
                // a window still leaving would be raised again rather than opened anew
                if (FindWindow(leaving: true) != null) return waited > TapTimeout ? GiveUp(world, "the upgrades window did not go") : AutoplayStep.Stand;
                if (FindButton() is not { } button || !TryCentre(button.Transform, out var point)) return GiveUp(world, "the upgrades button is not on the screen");
                Enter(Phase.AwaitWindow, world);
                return AutoplayStep.ClickAt(point);
            }
            case Phase.AwaitWindow:
                if (window is null || window.Panels.Count == 0 || waited < AppearSeconds)
                    return waited > TapTimeout ? GiveUp(world, "the upgrades window did not open") : AutoplayStep.Stand;
                Enter(Phase.Buy, world);
                return AutoplayStep.Stand;
            case Phase.Buy:
            {
                if (window is null) return GiveUp(world, "the upgrades window closed");
                chosen = Cheapest(window);
                if (chosen is null)
                {
                    Enter(Phase.Close, world);
                    return AutoplayStep.Stand;
                }
                if (PanelOf(window, chosen)?.UpgradeButton is not { } buy || !TryCentre(buy.Transform, out var point))
                    return GiveUp(world, $"the upgrades window shows no buy button for {chosen.Id}");
                levelBefore = chosen.Level;
                chosenPrice = chosen.TryGetPriceNext(out var price) ? Describe(price) : "nothing";
                Enter(Phase.AwaitLevel, world);
                return AutoplayStep.ClickAt(point);
            }
            case Phase.AwaitLevel:
                if (chosen != null && chosen.Level > levelBefore)
                {
                    Bought++;
                    Log.Info($"{AutoPlayer.LogPrefix}bought {chosen.Id} level {chosen.Level} for {chosenPrice}{Of(chosenSpot)}");
                    // what else the coins pay for in this window, then close it
                    Enter(Phase.Buy, world);
                    return AutoplayStep.Stand;
                }
                if (waited > TapTimeout)
                {
                    Fail(world, $"tapping the buy button of {chosen?.Id} raised no level");
                    Enter(Phase.Close, world);
                }
                return AutoplayStep.Stand;
            case Phase.Close:
            {
                if (window is null) return AutoplayStep.Done;
                if (window.closeButton is not { } close || !TryCentre(close.Transform, out var point)) return GiveUp(world, "the upgrades window has no close button");
                Enter(Phase.AwaitClosed, world);
                return AutoplayStep.ClickAt(point);
            }
            default:
                if (FindWindow(leaving: true) is null) return AutoplayStep.Done;
                return waited > TapTimeout ? GiveUp(world, "the upgrades window did not close") : AutoplayStep.Stand;
        }
    }

    public override string Describe(AutoplayWorld world) => chosen is null
        ? "opening the upgrades window"
        : chosenSpot?.Entity is { } robot
            ? $"buying {chosen.Id} level {chosen.Level + 1} of {robot.Path} at its dock"
            : $"buying {chosen.Id} level {chosen.Level + 1} in the upgrades window";

    private static string Of(ProximityIntentShowUpgradesModal? spot) => spot?.Entity is { } robot ? " for " + robot.Path : string.Empty;

    /// <summary>
    /// Walks onto the robot's upgrades spot and stands there until its window opens. A window of the last visit still
    /// leaving is waited for (stepping on would raise it again); standing on the spot long after its window went (the
    /// visit is used up), it steps off to come on again.
    /// </summary>
    private AutoplayStep ToSpot(AutoplayWorld world, ProximityIntentShowUpgradesModal spot, float waited)
    {
        if (spot.IsDestroyed || !spot.IsActiveAndEnabled) return GiveUp(world, "the robot's upgrades spot went");
        if (waited > SpotLimit) return GiveUp(world, $"the upgrades window of {spot.Entity?.Path} did not open on its spot");
        if (FindWindow() != null)
        {
            Enter(Phase.AwaitWindow, world);
            return AutoplayStep.Stand;
        }
        if (FindWindow(leaving: true) != null) return AutoplayStep.Stand;
        if (spot.Player is null)
        {
            onSpotSince = float.NaN;
            return AutoplayStep.WalkTo(spot.Transform.Position, 0.3f);
        }
        if (float.IsNaN(onSpotSince)) onSpotSince = world.Now;
        if (world.Now - onSpotSince < SpotVisitSeconds) return AutoplayStep.Stand;
        var away = world.PlayerPosition - spot.Transform.Position;
        away.Y = 0f;
        away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Vector3.UnitX;
        return AutoplayStep.WalkTo(spot.Transform.Position + away * StepOffDistance, 0.3f);
    }

    /// <summary>
    /// The upgrade with a next level that raises its stat and that the exchange can pay now, the cheapest first: the
    /// player's own, or an owned robot's (<paramref name="spot"/>: the spot on its dock that opens its window).
    /// </summary>
    private StatGrade? Cheapest(AutoplayWorld world, out ProximityIntentShowUpgradesModal? spot)
    {
        spot = null;
        if (Exchange() is not { } trade) return null;
        StatGrade? best = null;
        var bestCost = double.PositiveInfinity;
        if (world.Player is { IsDestroyed: false } player && player.TryGetComponent<GradableEntityStatsBehaviour>(out var upgrades))
            best = Cheapest(trade, upgrades, best, ref bestCost);
        Look(world);
        for (var i = 0; i < spots.Count; i++)
        {
            var candidate = spots[i];
            if (candidate.IsDestroyed || !candidate.IsActiveAndEnabled || candidate.Entity is not { } robot) continue;
            if (!robot.TryGetBehaviour<GradableEntityStatsBehaviour>(out var grades)) continue;
            var found = Cheapest(trade, grades, best, ref bestCost);
            if (ReferenceEquals(found, best)) continue;
            best = found;
            spot = candidate;
        }
        return best;
    }

    /// <summary>The cheapest upgrade the open window shows.</summary>
    private StatGrade? Cheapest(GradesModal window)
    {
        if (Exchange() is not { } trade) return null;
        var bestCost = double.PositiveInfinity;
        StatGrade? best = null;
        foreach (var panel in window.Panels)
            if (panel.Grade is StatGrade grade && IsBuyable(trade, grade, out var cost) && cost < bestCost)
            {
                best = grade;
                bestCost = cost;
            }
        return best;
    }

    /// <summary>
    /// The price (as a number) of the cheapest useful upgrade there is, paid for or not: the player's, or an owned
    /// robot's; infinity when nothing is left to upgrade. Whatever costs less than this is worth saving for first.
    /// </summary>
    public double NextUpgradeCost(AutoplayWorld world)
    {
        var bestCost = double.PositiveInfinity;
        if (world.Player is { IsDestroyed: false } player && player.TryGetComponent<GradableEntityStatsBehaviour>(out var upgrades))
            Cheapest(null, upgrades, null, ref bestCost);
        Look(world);
        for (var i = 0; i < spots.Count; i++)
            if (spots[i] is { IsDestroyed: false, IsActiveAndEnabled: true, Entity: { } robot } && robot.TryGetBehaviour<GradableEntityStatsBehaviour>(out var grades))
                Cheapest(null, grades, null, ref bestCost);
        return bestCost;
    }

    /// <summary>The cheapest useful grade of <paramref name="upgrades"/> below <paramref name="bestCost"/>, that <paramref name="trade"/> can pay (any, without it).</summary>
    private static StatGrade? Cheapest(Exchange? trade, GradableEntityStatsBehaviour upgrades, StatGrade? best, ref double bestCost)
    {
        var grades = upgrades.Grades;
        for (var i = 0; i < grades.Count; i++)
        {
            var grade = grades[i];
            if (!IsBuyable(trade, grade, out var cost) || cost >= bestCost) continue;
            best = grade;
            bestCost = cost;
        }
        return best;
    }

    /// <summary>Whether the grade's next level raises its stat and the exchange can pay it now (any price, without one); its price as a number.</summary>
    private static bool IsBuyable(Exchange? trade, StatGrade grade, out double cost)
    {
        cost = 0d;
        if (!grade.TryGetPriceNext(out var price) || (trade != null && !trade.CanPay(price))) return false;
        if (grade.GetTargetValueNext() <= grade.GetTargetValue(grade.Level)) return false;
        cost = Cost(price);
        return true;
    }

    private ProximityIntentShowUpgradesModal? SpotUnderPlayer()
    {
        for (var i = 0; i < spots.Count; i++)
            if (spots[i] is { IsDestroyed: false, Player: not null } spot) return spot;
        return null;
    }

    /// <summary>The robots' upgrades spots shown now (those of owned robots), looked up now and then.</summary>
    private void Look(AutoplayWorld world)
    {
        if (world.Now < nextLook) return;
        nextLook = world.Now + AutoplayWorld.LookInterval;
        spots.Clear();
        if (world.Player?.SceneObject.Scene is not { } scene) return;
        var roots = scene.RootObjects;
        for (var r = 0; r < roots.Count; r++) roots[r].GetComponentsInChildren(includeInactive: false, spots);
    }

    /// <summary>A price as one number: the sum of its amounts.</summary>
    public static double Cost(IWealth price) => price switch
    {
        StatWealth stat => stat.Amount,
        CompositeWealth composite => composite.Sum(Cost),
        _ => 0d,
    };

    private string Describe(IWealth price) => price is StatWealth stat ? $"{stat.Amount:0.##} {stat.Id}" : price.ToString() ?? string.Empty;

    private Exchange? Exchange()
    {
        var scope = LifetimeScope.Find<SceneScope>();
        if (!ReferenceEquals(scope, sceneScope))
        {
            sceneScope = scope;
            exchange = null;
        }
        if (exchange is null && scope?.Container is { } container && container.TryResolve<Exchange>(out var found)) exchange = found;
        return exchange;
    }

    private static PlayableCharacterUpgradesButton? FindButton() =>
        LifetimeScope.Find<UIScope>() is { IsDestroyed: false } ui ? ui.GetComponentInChildren<PlayableCharacterUpgradesButton>() : null;

    /// <summary>The window of the chosen upgrade (the player's, or its robot's) in the stack, unless it is leaving (or also then).</summary>
    private GradesModal? FindWindow(bool leaving = false) =>
        chosenSpot is null ? FindWindow<PlayableCharacterUpgradesModal>(leaving) : FindWindow<CommonGradesModal>(leaving);

    private static T? FindWindow<T>(bool leaving) where T : GradesModal
    {
        if (LifetimeScope.Find<UIScope>()?.Container is not { } container || !container.TryResolve<ModalsManager>(out var modals)) return null;
        if (!modals.TryFind<T>(out var window)) return null;
        return leaving || window.GetComponent<Modal>() is { IsDisappearing.Value: false } ? window : null;
    }

    private static GradePanel? PanelOf(GradesModal window, StatGrade grade)
    {
        foreach (var panel in window.Panels)
            if (ReferenceEquals(panel.Grade, grade)) return panel;
        return null;
    }

    /// <summary>The centre of an interface rectangle on the screen, when it is shown.</summary>
    private bool TryCentre(Transform transform, out Vector2 point)
    {
        point = default;
        if (transform is not RectTransform rect || !rect.SceneObject.ActiveInHierarchy) return false;
        rect.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) * 0.5f;
        point = new Vector2(centre.X, centre.Y);
        return true;
    }

    private void Enter(Phase next, AutoplayWorld world)
    {
        phase = next;
        phaseSince = world.Now;
    }

    private AutoplayStep GiveUp(AutoplayWorld world, string why)
    {
        Fail(world, why);
        return AutoplayStep.Done;
    }

    private void Fail(AutoplayWorld world, string why)
    {
        restUntil = world.Now + RestAfterFailure;
        Log.Warning($"{AutoPlayer.LogPrefix}{why}; no upgrades for {RestAfterFailure:0} s");
    }
}
