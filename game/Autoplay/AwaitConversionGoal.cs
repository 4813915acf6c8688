namespace Game.Autoplay;

/// <summary>
/// Stays by the converter's output after a delivery that will turn into pieces, until they appear (or a little
/// longer than the conversion takes).
/// </summary>
public sealed class AwaitConversionGoal : AutoplayGoal
{
    /// <summary>Game seconds beyond the conversion time before the player stops waiting.</summary>
    public const float Patience = 2f;

    public override bool IsWanted(AutoplayWorld world) =>
        world.Converter is { } converter && world.ExpectsConversion && world.Pickups.Count == 0
        && world.SinceDelivery < converter.conversionDuration + Patience;

    public override AutoplayStep Step(AutoplayWorld world) =>
        IsWanted(world) ? AutoplayStep.WalkTo(AutoplayWorld.OutputPoint(world.Converter!), 1.5f) : AutoplayStep.Done;

    public override string Describe(AutoplayWorld world) =>
        $"waiting {world.Converter?.conversionDuration ?? 0f:0.#} s for the converter to turn the delivery into pieces";
}
