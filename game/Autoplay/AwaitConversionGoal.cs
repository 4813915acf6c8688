namespace Game.Autoplay;

/// <summary>
/// Stays by the converter's output while it turns a delivery into pieces (but no longer than a little beyond its
/// conversion time after the last delivery), so that the pieces are picked up as they come out.
/// </summary>
public sealed class AwaitConversionGoal : AutoplayGoal
{
    /// <summary>Game seconds beyond the conversion time before the player stops waiting.</summary>
    public const float Patience = 2f;

    public override bool IsWanted(AutoplayWorld world) =>
        world.Converter is { ConversionsRunning: > 0 } converter && world.Pickups.Count == 0
        && world.SinceDelivery < converter.conversionDuration + Patience;

    public override AutoplayStep Step(AutoplayWorld world) =>
        IsWanted(world) ? AutoplayStep.WalkTo(world.NearestWalkable(AutoplayWorld.OutputPoint(world.Converter!)), 1.5f) : AutoplayStep.Done;

    public override string Describe(AutoplayWorld world) =>
        $"waiting {world.Converter?.conversionDuration ?? 0f:0.#} s for the converter to turn the delivery into pieces";
}
