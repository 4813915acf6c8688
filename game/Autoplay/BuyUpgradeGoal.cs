using System.Numerics;
using Core.Modals;
using Core.Trade;
using Engine.Injection;
using Engine.Logging;
using Engine.Scenes;
using Engine.UI;
using Game.Hud;
using Game.Scenes;
using Game.Upgrades;

namespace Game.Autoplay;

/// <summary>
/// Buys the cheapest useful upgrade of the player when the coins allow it, as a person does: taps the upgrades
/// button, waits for the window, taps the buy button of that upgrade, sees the level rise and taps the window's close
/// button. Useful is an upgrade whose next level raises its stat. An attempt that shows no effect in time is given up
/// and the goal rests for a while.
/// </summary>
public sealed class BuyUpgradeGoal : AutoplayGoal
{
    /// <summary>Game seconds to wait for a tap to show its effect.</summary>
    public const float TapTimeout = 2f;

    /// <summary>Game seconds the goal rests after an attempt that went wrong.</summary>
    public const float RestAfterFailure = 20f;

    /// <summary>Game seconds the window is given to pop in before its buttons are tapped.</summary>
    public const float AppearSeconds = 0.35f;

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
    private Phase phase;
    private float phaseSince;
    private float restUntil = float.NegativeInfinity;
    private StatGrade? chosen;
    private int levelBefore;
    private string chosenPrice = string.Empty;
    private SceneScope? sceneScope;
    private Exchange? exchange;

    /// <summary>Upgrades bought so far.</summary>
    public int Bought { get; private set; }

    public override object? Target => chosen;

    public override bool IsWanted(AutoplayWorld world)
    {
        if (world.Now < restUntil) return false;
        return Cheapest(world) != null && FindButton() != null && !OtherWindowOpen();
    }

    /// <summary>Whether a window other than the upgrades window lies over the head-up display (a cutscene, a hint): it takes the taps.</summary>
    private static bool OtherWindowOpen()
    {
        if (LifetimeScope.Find<UIScope>()?.Container is not { } container || !container.TryResolve<ModalsManager>(out var modals)) return false;
        return modals.Stack.Count > 1 && FindWindow(leaving: true) is null;
    }

    public override void Begin(AutoplayWorld world)
    {
        chosen = Cheapest(world);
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
                // a window still leaving would be raised again rather than opened anew
                if (FindWindow(leaving: true) != null) return waited > TapTimeout ? GiveUp(world, "the upgrades window did not go") : AutoplayStep.Stand;
                if (OtherWindowOpen()) return AutoplayStep.Done;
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
                chosen = Cheapest(world);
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
                    Log.Info($"{AutoPlayer.LogPrefix}bought {chosen.Id} level {chosen.Level} for {chosenPrice}");
                    Enter(Phase.Close, world);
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
        : $"buying {chosen.Id} level {chosen.Level + 1} in the upgrades window";

    /// <summary>The player's upgrade with a next level that raises its stat and that the exchange can pay now, the cheapest first.</summary>
    private StatGrade? Cheapest(AutoplayWorld world)
    {
        if (world.Player is not { IsDestroyed: false } player || !player.TryGetComponent<GradableEntityStatsBehaviour>(out var upgrades)) return null;
        if (Exchange() is not { } trade) return null;
        StatGrade? best = null;
        var bestCost = double.PositiveInfinity;
        var grades = upgrades.Grades;
        for (var i = 0; i < grades.Count; i++)
        {
            var grade = grades[i];
            if (!grade.TryGetPriceNext(out var price) || !trade.CanPay(price)) continue;
            if (grade.GetTargetValueNext() <= grade.GetTargetValue(grade.Level)) continue;
            var cost = Cost(price);
            if (cost >= bestCost) continue;
            best = grade;
            bestCost = cost;
        }
        return best;
    }

    private static double Cost(IWealth price) => price switch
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

    /// <summary>The upgrades window in the stack, unless it is leaving (or also then).</summary>
    private static PlayableCharacterUpgradesModal? FindWindow(bool leaving = false)
    {
        if (LifetimeScope.Find<UIScope>()?.Container is not { } container || !container.TryResolve<ModalsManager>(out var modals)) return null;
        if (!modals.TryFind<PlayableCharacterUpgradesModal>(out var window)) return null;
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
