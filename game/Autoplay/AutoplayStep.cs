using System.Numerics;

namespace Game.Autoplay;

/// <summary>
/// What a goal wants the player to do this frame: walk to a point (until within a radius), stand, press a point of
/// the screen (standing; the point is in <see cref="Target"/>'s X and Y), or nothing more.
/// </summary>
public readonly record struct AutoplayStep(AutoplayStepKind Kind, Vector3 Target, float Radius)
{
    public static AutoplayStep Done => new(AutoplayStepKind.Done, Vector3.Zero, 0f);

    /// <summary>Standing still on purpose (the vacuum works, a conversion runs).</summary>
    public static AutoplayStep Stand => new(AutoplayStepKind.Stand, Vector3.Zero, 0f);

    public static AutoplayStep WalkTo(Vector3 target, float radius) => new(AutoplayStepKind.Walk, target, radius);

    /// <summary>A pointer click at a screen point (pixels, y up), standing.</summary>
    public static AutoplayStep Press(Vector2 screenPoint) => new(AutoplayStepKind.Press, new Vector3(screenPoint, 0f), 0f);
}

public enum AutoplayStepKind : byte
{
    Walk,
    Stand,
    Done,
    Press,
}
