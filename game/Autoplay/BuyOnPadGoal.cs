using Game.Intents;
using Game.World;

namespace Game.Autoplay;

/// <summary>
/// Walks onto a purchase pad whose whole remaining price the coins cover (a heap's before any other, then the nearest)
/// and stands on it until its entity is bought; a pad it has begun to pay keeps it there while paying goes on.
/// </summary>
public sealed class BuyOnPadGoal : AutoplayGoal
{
    public const float AvoidSeconds = 20f;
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

    public override void Begin(AutoplayWorld world) => aim = Next(world);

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
        // a purchase under way is finished first
        if (aim is { IsDestroyed: false, IsActiveAndEnabled: true, IsForSale: true } current && (current.IsPaying || current.CanPayRest)) return current;
        ProximityIntentUpgradeEntity? best = null;
        var bestHeap = false;
        var bestDistance = float.PositiveInfinity;
        var position = world.PlayerPosition;
        for (var i = 0; i < pads.Count; i++)
        {
            var pad = pads[i];
            if (pad.IsDestroyed || !pad.IsActiveAndEnabled || avoided.IsAvoided(pad, world.Now) || !pad.CanPayRest) continue;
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
