namespace Engine.Tweening;

/// <summary>
/// Fluent settings of a tween, applied in the frame it is created:
/// <c>transform.MoveTo(target, 0.5f).SetEase(Ease.OutBack).SetDelay(0.2f).OnComplete(done)</c>.
/// Timing settings (delay, loops) cannot change once the tween has started or joined a sequence.
/// </summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.EaseType = ease;
        tween.EaseCurve = null;
        return tween;
    }

    /// <summary>A back ease with its own overshoot (1.70158 is the usual one; larger pulls further).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshoot) where T : Tween
    {
        tween.EaseType = ease;
        tween.Overshoot = overshoot;
        tween.EaseCurve = null;
        return tween;
    }

    /// <summary>Eases by an authored curve: progress 0..1 in, share of the change out.</summary>
    public static T SetEase<T>(this T tween, AnimationCurve curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween.EaseCurve = curve;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be 0 seconds or more.");
        tween.ThrowIfLocked("the delay");
        ThrowIfInSequence(tween, "the delay");
        tween.DelaySeconds = seconds;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1 forever); yoyo loops alternate forward and back.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be 1 or more, or -1 to loop forever.");
        tween.ThrowIfLocked("the loops");
        ThrowIfInSequence(tween, "the loops");
        tween.LoopCount = loops;
        tween.Looping = loopType;
        return tween;
    }

    /// <summary>Runs on the unscaled clock (real time, unaffected by the time scale) or back on the game clock.</summary>
    public static T SetUnscaledTime<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.Unscaled = unscaled;
        return tween;
    }

    /// <summary>The object the tween belongs to (for killing by target); a destroyed engine object stops it.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.TargetObject = target;
        return tween;
    }

    /// <summary>The end value is relative: start value plus the given end (moves, scales, fades, values).</summary>
    public static Tweener SetRelative(this Tweener tween, bool relative = true)
    {
        tween.ThrowIfLocked("relativity");
        tween.Relative = relative;
        return tween;
    }

    /// <summary>Runs when the delay has passed, right after the start values were taken.</summary>
    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        tween.StartCallback = callback;
        return tween;
    }

    /// <summary>Runs after every change of the value.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    /// <summary>Runs once when the tween reaches its end (also when killed with completion).</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    /// <summary>Runs once when the tween ends for any reason (after the completion, if any).</summary>
    public static T OnKill<T>(this T tween, Action? callback) where T : Tween
    {
        tween.KillCallback = callback;
        return tween;
    }

    private static void ThrowIfInSequence(Tween tween, string what)
    {
        if (tween.Parent != null) throw new InvalidOperationException($"Cannot change {what} of a tween inside a sequence.");
    }
}
