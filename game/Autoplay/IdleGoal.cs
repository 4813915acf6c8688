/*
 * Picks a heap when the goal begins and walks to it on every step; it is always wanted and never
 * reports being done, so leaving it is the caller's decision.
 */
namespace Game.Autoplay;

/// <summary>Nothing else to do: waits by the nearest heap until it refills.</summary>
public sealed class IdleGoal : AutoplayGoal
{
    private AutoplayHeap? heap;

    public override object? Target => heap;

    public override bool IsWanted(AutoplayWorld world) => true;

    public override void Begin(AutoplayWorld world) => heap = world.NearestHeap(world.PlayerPosition);

    public override AutoplayStep Step(AutoplayWorld world)
    {
        // A null heap does not match, so if none was found the player stands until Begin runs
        // again.
        if (heap is { Place.IsDestroyed: true }) heap = world.NearestHeap(world.PlayerPosition);
        return heap is null ? AutoplayStep.Stand : AutoplayStep.WalkTo(heap.Place.Position, 3f);
    }

    public override string Describe(AutoplayWorld world) => heap is null
        ? "nothing to do: no heap in sight"
        : $"nothing to do: waiting by heap {heap.Name} until it refills";
}
