using Game.Intents;
using Game.Upgrades;
using Game.World;

namespace Game.Autoplay;

/// <summary>
/// Walks onto a purchase pad (a heap's before any other, then the nearest) when the coins cover its whole remaining
/// price, or at least <see cref="DepositShare"/> of its whole price while what remains costs less than the next upgrade (times
/// <see cref="PadWorth"/>), and stands on it while it pays: until its entity is bought, or until the coins are spent,
/// the paid part staying for the next visit. So the coins go to whatever is cheapest to finish, a pad bit by bit, and
/// a dear pad does not swallow the coins the next upgrade is being saved with.
/// </summary>
public sealed class BuyOnPadGoal(BuyUpgradeGoal? upgrades = null) : AutoplayGoal
{
    public const float AvoidSeconds = 20f;
    /// <summary>The least part of a pad's whole price worth a walk to pay in part (a walk across the world for every bit would eat the time the coins are earned in).</summary>
    public const double DepositShare = 0.25;
    /// <summary>
    /// How many times the next upgrade's price a pad's rest may cost and still be saved for first: a pad adds a heap or
    /// a robot to the world, which earns more than one more level of an upgrade.
    /// </summary>
    public const double PadWorth = 2d;
    /// <summary>Game seconds after which a pad not reached is left aside.</summary>
    public const float PursuitLimit = 25f;

    private readonly List<ProximityIntentUpgradeEntity> pads = [];
    private readonly AutoplayAvoidance<ProximityIntentUpgradeEntity> avoided = new();
    private static readonly Func<ProximityIntentUpgradeEntity, bool> Gone = static pad => pad.IsDestroyed;
    private ProximityIntentUpgradeEntity? aim;
    private AutoplayPursuit pursuit;
    private float nextLook = float.NegativeInfinity;

    public override object? Target => aim;

    public override bool IsWanted(AutoplayWorld world) => Next(world) != null;

    public override void Begin(AutoplayWorld world)
    {
        // each visit has its own time to get there
        pursuit = default;
        aim = Next(world);
    }

    public override AutoplayStep Step(AutoplayWorld world)
    {
        aim = Next(world);
        if (aim is null) return AutoplayStep.Done;
        // once on it, stand: the pad pays while the player stands still
        if (aim.Player != null) return AutoplayStep.Stand;
        if (pursuit.IsOverdue(aim, world.Now, PursuitLimit))
        {
            Avoid(world);
            return AutoplayStep.Done;
        }
        return AutoplayStep.WalkTo(aim.Transform.Position, 0.3f);
    }

    public override string Describe(AutoplayWorld world) =>
        aim is null ? "buying nothing" : $"buying {aim.Entity?.Path ?? aim.SceneObject.Name} on its pad";

    public override void Avoid(AutoplayWorld world)
    {
        if (aim is null) return;
        avoided.Avoid(aim, world.Now, AvoidSeconds);
        aim = null;
    }

    private ProximityIntentUpgradeEntity? Next(AutoplayWorld world)
    {
        Look(world);
        var nextUpgrade = upgrades?.NextUpgradeCost(world) ?? double.PositiveInfinity;
        // a purchase under way goes on while there is something to pay with
        if (aim is { IsDestroyed: false, IsActiveAndEnabled: true, IsForSale: true } current && IsWorthIt(current, current.Player != null, nextUpgrade)) return current;
        ProximityIntentUpgradeEntity? best = null;
        var bestHeap = false;
        var bestDistance = float.PositiveInfinity;
        var position = world.PlayerPosition;
        for (var i = 0; i < pads.Count; i++)
        {
            var pad = pads[i];
            if (pad.IsDestroyed || !pad.IsActiveAndEnabled || avoided.IsAvoided(pad, world.Now) || !IsWorthIt(pad, standing: false, nextUpgrade)) continue;
            var heap = pad.Entity != null && pad.Entity.TryGetBehaviour<GarbageSpawner>(out _);
            var distance = AutoplayWorld.GroundDistanceSquared(position, pad.Transform.Position);
            if (bestHeap && !heap) continue;
            if (heap == bestHeap && distance >= bestDistance) continue;
            best = pad;
            bestHeap = heap;
            bestDistance = distance;
        }
        return best;
    }

    /// <summary>
    /// Whether to go to (or stay on) the pad: something left to buy and enough to pay for all of it, or for a good
    /// part of its whole price (<see cref="DepositShare"/>) while the rest costs less than <paramref name="nextUpgrade"/>
    /// times <see cref="PadWorth"/>.
    /// </summary>
    private static bool IsWorthIt(ProximityIntentUpgradeEntity pad, bool standing, double nextUpgrade)
    {
        if (!pad.IsForSale) return false;
        if (pad.CanPayRest) return true;
        var part = pad.PayablePart;
        if (standing) return part > ProximityIntentUpgradeEntity.PayableTolerance;
        if (!TryGetRest(pad, out var rest, out var paid)) return false;
        // the part of what remains, as a part of the whole price
        return part * (1d - paid) >= DepositShare && rest < nextUpgrade * PadWorth;
    }

    /// <summary>The price that remains on the pad, as a number, and the part of the whole price already paid.</summary>
    private static bool TryGetRest(ProximityIntentUpgradeEntity pad, out double rest, out double paid)
    {
        rest = double.PositiveInfinity;
        paid = 0d;
        if (pad.Entity is not { } entity || !entity.TryGetBehaviour<GradableEntityBehaviour>(out var gradable) || gradable.SelfGrade is not { } grade) return false;
        if (!grade.TryGetPriceNext(out var price)) return false;
        rest = BuyUpgradeGoal.Cost(price);
        paid = grade.LevelProgress;
        return true;
    }

    private void Look(AutoplayWorld world)
    {
        if (world.Now < nextLook) return;
        nextLook = world.Now + AutoplayWorld.LookInterval;
        avoided.Prune(Gone);
        pads.Clear();
        if (world.Player?.SceneObject.Scene is not { } scene) return;
        var roots = scene.RootObjects;
        for (var r = 0; r < roots.Count; r++) roots[r].GetComponentsInChildren(includeInactive: false, pads);
    }
}
