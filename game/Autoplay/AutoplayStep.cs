using System.Numerics;

namespace Game.Autoplay;

/// <summary>What a goal wants the player to do this frame: walk to a point (until within a radius), stand, or nothing more.</summary>
public readonly record struct AutoplayStep(AutoplayStepKind Kind, Vector3 Target, float Radius)
{
    public static AutoplayStep Done => new(AutoplayStepKind.Done, Vector3.Zero, 0f);

    /// <summary>Standing still on purpose (the vacuum works, a conversion runs).</summary>
    public static AutoplayStep Stand => new(AutoplayStepKind.Stand, Vector3.Zero, 0f);

    public static AutoplayStep WalkTo(Vector3 target, float radius) => new(AutoplayStepKind.Walk, target, radius);

    /// <summary>Standing and pressing the screen at <paramref name="point"/> (a window's button), as a finger does.</summary>
    public static AutoplayStep PressAt(Vector2 point) => new(AutoplayStepKind.Press, new Vector3(point, 0f), 0f);
}

public enum AutoplayStepKind : byte
{
    Walk,
    Stand,
    Done,
    Press,
}
