using Game.World;

namespace Game.Autoplay;

/// <summary>
/// Empties the cargo at the converter: when it is full, or when it holds something and no heap has garbage left.
/// </summary>
public sealed class DeliverCargoGoal : AutoplayGoal
{
    private double delivering;

    public override object? Target => null;

    public override bool IsWanted(AutoplayWorld world) =>
        world.Converter != null && world.CargoSpace > 0d && (world.IsCargoFull || !world.AnyGarbage);

    public override void Begin(AutoplayWorld world) => delivering = world.CargoSpace;

    public override AutoplayStep Step(AutoplayWorld world)
    {
        if (world.Converter is not { IsDestroyed: false } converter) return AutoplayStep.Done;
        if (world.CargoSpace <= 0d)
        {
            world.Delivered();
            return AutoplayStep.Done;
        }
        return AutoplayStep.WalkTo(AutoplayWorld.DeliveryPoint(converter), 0f);
    }

    public override string Describe(AutoplayWorld world) =>
        $"delivering the cargo ({delivering:0.##} of {world.Cargo?.SpaceCapacityTotal ?? 0d:0.##}{(world.IsCargoFull ? ", full" : "")}) at the converter {world.Converter?.SceneObject.Name}";
}
