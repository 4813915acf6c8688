namespace Engine.Tweening;

/// <summary>What a <see cref="Tweener"/> animates.</summary>
internal enum TweenKind
{
    /// <summary>Nothing: a timer (delayed calls).</summary>
    Empty,
    Move,
    LocalMove,
    Jump,
    LocalJump,
    /// <summary>World rotation to an absolute rotation along the shortest path.</summary>
    Rotate,
    LocalRotate,
    /// <summary>World rotation by Euler angles, added over time (beyond 360°).</summary>
    RotateBy,
    LocalRotateBy,
    Scale,
    ShakePosition,
    /// <summary>A shake of a three-component value of a target object (through target accessors).</summary>
    ShakeValue,
    Alpha,
    ColorTarget,
    ColorAlpha,
    Fill,
    Float,
    Double,
    Vector2,
    Vector3,
    Color,
}
