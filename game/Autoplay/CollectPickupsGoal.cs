/*
 * Walks the player to the nearest loose piece that is not being avoided. IsWanted and Step both
 * search afresh through Next, so the aim can change between steps as the player moves or pieces
 * appear and go.
 */
using Game.World;

namespace Game.Autoplay;

/// <summary>Picks up the pieces lying around that take no cargo space (coins, rewards), nearest first.</summary>
public sealed class CollectPickupsGoal : AutoplayGoal
{
    /// <summary>
    /// Game seconds a piece set aside is skipped by Next; after that it can be chosen again if it
    /// still lies there.
    /// </summary>
    public const float AvoidSeconds = 6f;

    /// <summary>Game seconds after which a piece that is still there is left aside (it may lie out of reach).</summary>
    public const float PursuitLimit = 8f;

    private static readonly Func<Collectable, bool> Gone = static piece => piece.IsDestroyed;
    private readonly AutoplayAvoidance<Collectable> avoided = new();
    private Collectable? aim;
    private AutoplayPursuit pursuit;

    public override bool IsWanted(AutoplayWorld world) => Next(world) != null;

    public override AutoplayStep Step(AutoplayWorld world)
    {
        aim = Next(world);
        if (pursuit.IsOverdue(aim, world.Now, PursuitLimit))
        {
            // Avoid needs the overdue aim still set and then clears it, so the second search skips
            // that piece and takes the next nearest; with none left the goal ends.
            Avoid(world);
            aim = Next(world);
        }
        return aim is null ? AutoplayStep.Done : AutoplayStep.WalkTo(aim.Transform.Position, 0.2f);
    }

    public override string Describe(AutoplayWorld world) =>
        $"picking up {world.Pickups.Count} pieces lying around, nearest first";

    public override void Avoid(AutoplayWorld world)
    {
        if (aim is null) return;
        avoided.Avoid(aim, world.Now, AvoidSeconds);
        aim = null;
    }

    private Collectable? Next(AutoplayWorld world)
    {
        avoided.Prune(Gone);
        var pickups = world.Pickups;
        var position = world.PlayerPosition;
        Collectable? best = null;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < pickups.Count; i++)
        {
            var piece = pickups[i];
            if (avoided.IsAvoided(piece, world.Now)) continue;
            var distance = AutoplayWorld.GroundDistanceSquared(position, piece.Transform.Position);
            // On a tie the earlier piece stays: squared distances 9, 4, 4 pick the second.
            if (distance >= bestDistance) continue;
            best = piece;
            bestDistance = distance;
        }
        return best;
    }
}
