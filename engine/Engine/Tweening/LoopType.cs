namespace Engine.Tweening;

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Every loop runs from the start value to the end value.</summary>
    Restart,
    /// <summary>Loops alternate: forward, then back to the start value, then forward again.</summary>
    Yoyo,
    /// <summary>Every loop continues from where the last ended, adding the change again (moves, scales, values, additive rotations).</summary>
    Incremental,
}
