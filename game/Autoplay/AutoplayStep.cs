using System.Numerics;

namespace Game.Autoplay;

/// <summary>What a goal wants the player to do this frame: walk to a point (until within a radius), stand, or nothing more.</summary>
public readonly record struct AutoplayStep(AutoplayStepKind Kind, Vector3 Target, float Radius)
{
    public static AutoplayStep Done => new(AutoplayStepKind.Done, Vector3.Zero, 0f);

    /// <summary>Standing still on purpose (the vacuum works, a conversion runs).</summary>
    public static AutoplayStep Stand => new(AutoplayStepKind.Stand, Vector3.Zero, 0f);

    public static AutoplayStep WalkTo(Vector3 target, float radius) => new(AutoplayStepKind.Walk, target, radius);

    /// <summary>Standing and tapping the screen at <paramref name="screenPoint"/> (pixels from the bottom-left): pressed in one frame, released in the next.</summary>
    public static AutoplayStep ClickAt(Vector2 screenPoint) => new(AutoplayStepKind.Click, new Vector3(screenPoint, 0f), 0f);
}

public enum AutoplayStepKind : byte
{
    Walk,
    Stand,
    Done,
    Click,
}
