using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.Tweening;

/// <summary>Tweens of a transform's position, rotation and scale; the transform is their target.</summary>
public static class TransformTweens
{
    private static TweenManager Tweens => Loop.Runtime.Current.Tweens;

    /// <summary>Moves to a world position.</summary>
    public static Tweener MoveTo(this Transform transform, Vector3 position, float duration) =>
        Create(TweenKind.Move, transform, new Vector4(position, 0f), duration);

    public static Tweener LocalMoveTo(this Transform transform, Vector3 localPosition, float duration) =>
        Create(TweenKind.LocalMove, transform, new Vector4(localPosition, 0f), duration);

    /// <summary>
    /// Moves to a world position in <paramref name="jumps"/> hops of <paramref name="jumpHeight"/> above the
    /// straight line; the ease shapes the whole flight, and it lands exactly on the position.
    /// </summary>
    public static Tweener JumpTo(this Transform transform, Vector3 position, float jumpHeight, int jumps, float duration) =>
        CreateJump(TweenKind.Jump, transform, position, jumpHeight, jumps, duration);

    public static Tweener LocalJumpTo(this Transform transform, Vector3 localPosition, float jumpHeight, int jumps, float duration) =>
        CreateJump(TweenKind.LocalJump, transform, localPosition, jumpHeight, jumps, duration);

    /// <summary>Turns to a world rotation along the shortest way.</summary>
    public static Tweener RotateTo(this Transform transform, Quaternion rotation, float duration) =>
        CreateRotate(TweenKind.Rotate, transform, rotation, duration);

    /// <summary>Turns to the world rotation of these Euler angles (degrees) along the shortest way.</summary>
    public static Tweener RotateTo(this Transform transform, Vector3 eulerAngles, float duration) =>
        transform.RotateTo(Rotation.Euler(eulerAngles), duration);

    public static Tweener LocalRotateTo(this Transform transform, Quaternion localRotation, float duration) =>
        CreateRotate(TweenKind.LocalRotate, transform, localRotation, duration);

    public static Tweener LocalRotateTo(this Transform transform, Vector3 localEulerAngles, float duration) =>
        transform.LocalRotateTo(Rotation.Euler(localEulerAngles), duration);

    /// <summary>
    /// Adds Euler angles (degrees) to the world rotation over time, whole turns included: (0, 720, 0) spins
    /// twice about the vertical axis.
    /// </summary>
    public static Tweener RotateBy(this Transform transform, Vector3 eulerAngles, float duration) =>
        Create(TweenKind.RotateBy, transform, new Vector4(eulerAngles, 0f), duration);

    /// <summary>Adds Euler angles (degrees) to the local rotation over time, whole turns included.</summary>
    public static Tweener LocalRotateBy(this Transform transform, Vector3 eulerAngles, float duration) =>
        Create(TweenKind.LocalRotateBy, transform, new Vector4(eulerAngles, 0f), duration);

    public static Tweener ScaleTo(this Transform transform, Vector3 localScale, float duration) =>
        Create(TweenKind.Scale, transform, new Vector4(localScale, 0f), duration);

    public static Tweener ScaleTo(this Transform transform, float uniformScale, float duration) =>
        transform.ScaleTo(new Vector3(uniformScale), duration);

    /// <summary>
    /// Shakes the local position around where it was and returns there at the end: <paramref name="vibrato"/>
    /// moves per second of at most <paramref name="strength"/> per axis, each direction turned by up to
    /// <paramref name="randomness"/> degrees from the opposite of the last, weakening over time when
    /// <paramref name="fadeOut"/>. Linear unless eased otherwise.
    /// </summary>
    public static Tweener ShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        Tween.CheckShake(vibrato, randomness);
        var tween = Create(TweenKind.ShakePosition, transform, default, duration);
        tween.EaseType = Ease.Linear;
        tween.SetShake(strength, vibrato, randomness, fadeOut);
        return tween;
    }

    public static Tweener ShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        transform.ShakePosition(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Kills the tweens whose target is this transform; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => Tween.KillTweensOf(transform, complete);

    private static Tweener Create(TweenKind kind, Transform transform, Vector4 end, float duration) =>
        Tweens.CreateFor(kind, transform, end, duration);

    private static Tweener CreateRotate(TweenKind kind, Transform transform, Quaternion rotation, float duration)
    {
        var tween = Create(kind, transform, default, duration);
        tween.SetRotationEnd(rotation);
        return tween;
    }

    private static Tweener CreateJump(TweenKind kind, Transform transform, Vector3 position, float jumpHeight, int jumps, float duration)
    {
        if (jumps < 1) throw new ArgumentOutOfRangeException(nameof(jumps), jumps, "A jump needs at least one hop.");
        var tween = Create(kind, transform, new Vector4(position, 0f), duration);
        tween.SetJump(jumpHeight, jumps);
        return tween;
    }
}
