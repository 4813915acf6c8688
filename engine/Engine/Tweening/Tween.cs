using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Logging;
using Engine.Loop;
using Engine.Mathematics;

namespace Engine.Tweening;

/// <summary>
/// A running animation of a value over time: a <see cref="Tweener"/> of one value or a <see cref="Sequence"/>
/// of several. Tweens are pooled: once one has completed or been killed it goes back to the pool and may be
/// reused by a later tween, so keep a <see cref="TweenHandle"/> (not the tween) to act on it later.
/// Set it up with the fluent settings of <see cref="TweenSettings"/> in the frame it is created.
/// </summary>
public abstract class Tween
{
    internal TweenManager Manager = null!;
    internal int Version;
    internal bool Alive;
    internal bool Pooled;
    internal bool Playing;
    internal Sequence? Parent;

    internal float DelaySeconds;
    internal float DurationSeconds;
    internal int LoopCount = 1;
    internal LoopType Looping;
    internal Ease EaseType;
    internal float Overshoot = Easing.DefaultOvershoot;
    internal AnimationCurve? EaseCurve;
    internal bool Unscaled;
    internal object? TargetObject;

    internal Action? StartCallback;
    internal Action? UpdateCallback;
    internal Action? CompleteCallback;
    internal Action? KillCallback;

    internal double ElapsedSeconds;
    internal bool Started;
    internal bool CompletedFired;
    private List<TweenCompletionSource>? waiters;

    private protected Tween()
    {
    }

    /// <summary>True from creation until the tween completes or is killed.</summary>
    public bool IsActive => Alive;

    /// <summary>True while active and not paused (also during the delay).</summary>
    public bool IsPlaying => Alive && Playing && (Parent is null || Parent.IsPlaying);

    /// <summary>True once the tween has reached its end (its completion ran).</summary>
    public bool IsComplete => CompletedFired;

    /// <summary>The object the tween belongs to, for <see cref="KillTweensOf"/>: the tweened transform or target by default.</summary>
    public object? Target => TargetObject;

    public float Delay => DelaySeconds;

    /// <summary>Seconds of one loop.</summary>
    public float Duration => DurationSeconds;

    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops => LoopCount;

    public LoopType LoopType => Looping;

    /// <summary>Seconds played so far, the delay included.</summary>
    public float Elapsed => (float)ElapsedSeconds;

    /// <summary>The delay plus every loop; infinity for endless loops.</summary>
    public double FullDuration => LoopCount < 0 ? double.PositiveInfinity : DelaySeconds + (double)DurationSeconds * LoopCount;

    /// <summary>A handle that stays valid (and answers inactive) after this tween has been reused.</summary>
    public TweenHandle Handle => new(this, Version);

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end value and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!Alive) return;
        ThrowIfNested();
        if (complete) GotoEndAndComplete();
        if (Alive) Finish();
    }

    /// <summary>Jumps to the end value, runs the completion and stops the tween (endless loops end their current loop).</summary>
    public void Complete() => Kill(complete: true);

    public void Pause()
    {
        if (!Alive) return;
        ThrowIfNested();
        Playing = false;
    }

    public void Play()
    {
        if (!Alive) return;
        ThrowIfNested();
        Playing = true;
    }

    /// <summary>
    /// Completes when the tween ends: true when it reached its end, false when it was killed first (also when
    /// its target was destroyed). Cancelling <paramref name="cancellationToken"/> only stops the wait (it throws
    /// <see cref="OperationCanceledException"/>); the tween goes on. Main thread only.
    /// </summary>
    public ValueTask<bool> WaitForCompletionAsync(CancellationToken cancellationToken = default) =>
        WaitForCompletionAsync(Version, cancellationToken);

    internal ValueTask<bool> WaitForCompletionAsync(int version, CancellationToken cancellationToken)
    {
        if (cancellationToken.IsCancellationRequested) return ValueTask.FromCanceled<bool>(cancellationToken);
        if (version != Version) return new ValueTask<bool>(false);
        if (!Alive) return new ValueTask<bool>(CompletedFired);
        var source = Manager.RentSource();
        (waiters ??= []).Add(source);
        return source.Start(this, cancellationToken);
    }

    internal void RemoveWaiter(TweenCompletionSource source) => waiters?.Remove(source);

    private void ThrowIfNested()
    {
        if (Parent != null) throw new InvalidOperationException("A tween inside a sequence is controlled by its sequence.");
    }

    // ---- timing ----

    /// <summary>Advances a tween that runs on its own by <paramref name="delta"/> seconds; completes it at the end.</summary>
    internal void Advance(float delta)
    {
        var full = FullDuration;
        var next = ElapsedSeconds + delta;
        if (next >= full)
        {
            Goto(full);
            if (!Alive) return;
            MarkCompleted();
            if (Alive) Finish();
        }
        else Goto(next);
    }

    /// <summary>Places the tween at <paramref name="elapsed"/> seconds from its creation (delay included).</summary>
    internal void Goto(double elapsed)
    {
        ElapsedSeconds = elapsed;
        if (!Started)
        {
            if (elapsed < DelaySeconds) return;
            Started = true;
            Startup();
            Invoke(StartCallback, "start");
            if (!Alive) return;
        }
        var played = elapsed - DelaySeconds;
        if (played < 0) played = 0;
        int loop;
        float position;
        if (DurationSeconds <= 0f)
        {
            loop = LoopCount > 0 ? LoopCount - 1 : 0;
            position = 0f;
        }
        else
        {
            var loops = Math.Floor(played / DurationSeconds);
            if (LoopCount >= 0 && loops >= LoopCount)
            {
                loop = LoopCount - 1;
                position = DurationSeconds;
            }
            else
            {
                position = (float)(played - loops * DurationSeconds);
                // endless loops keep the parity of the loop number
                loop = loops < 1_000_000_000 ? (int)loops : (int)(loops % 1_000_000_000);
            }
        }
        ApplyPosition(loop, position);
        Invoke(UpdateCallback, "update");
    }

    /// <summary>The eased progress of <paramref name="position"/> seconds into loop <paramref name="loop"/> (yoyo loops run back).</summary>
    internal float EasedProgress(int loop, float position)
    {
        var t = DurationSeconds > 0f ? position / DurationSeconds : 1f;
        if (Looping == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        return EaseCurve != null ? EaseCurve.Evaluate(t) : Easing.Evaluate(EaseType, t, Overshoot);
    }

    private void GotoEndAndComplete()
    {
        if (LoopCount >= 0) Goto(FullDuration);
        else
        {
            if (!Started) Goto(DelaySeconds);
            if (!Alive) return;
            var loop = DurationSeconds > 0f ? (int)Math.Min(Math.Floor(Math.Max(ElapsedSeconds - DelaySeconds, 0) / DurationSeconds), 1_000_000_000) : 0;
            ApplyPosition(loop, DurationSeconds);
            Invoke(UpdateCallback, "update");
        }
        if (Alive) MarkCompleted();
    }

    internal void MarkCompleted()
    {
        if (CompletedFired) return;
        CompletedFired = true;
        Invoke(CompleteCallback, "completion");
    }

    /// <summary>Ends the tween: it stops, its kill callback and its waiters run; the manager recycles it later.</summary>
    internal virtual void Finish()
    {
        if (!Alive) return;
        Alive = false;
        Playing = false;
        Invoke(KillCallback, "kill");
        if (waiters is { Count: > 0 })
        {
            var completed = CompletedFired;
            for (var i = 0; i < waiters.Count; i++)
            {
                // continuations run inline; one that throws must not keep the other waits pending
                try { waiters[i].Complete(completed); }
                catch (Exception e) { Log.Exception(e, "Tween completion continuation failed"); }
            }
            waiters.Clear();
        }
    }

    /// <summary>Captures the start values when the delay has passed.</summary>
    private protected abstract void Startup();

    /// <summary>Shows the state at <paramref name="position"/> seconds (0..duration) into loop <paramref name="loop"/>.</summary>
    internal abstract void ApplyPosition(int loop, float position);

    /// <summary>True when what the tween animates has been destroyed.</summary>
    internal virtual bool IsTargetLost => TargetObject is EngineObject { IsDestroyed: true };

    /// <summary>Makes a finished tween inside a restarting sequence ready to play again (start values are kept).</summary>
    internal virtual void PrepareReplay() => CompletedFired = false;

    /// <summary>Clears everything before the tween goes back to the pool.</summary>
    internal virtual void Reset()
    {
        Version++;
        Alive = false;
        Playing = false;
        Parent = null;
        DelaySeconds = 0f;
        DurationSeconds = 0f;
        LoopCount = 1;
        Looping = LoopType.Restart;
        EaseType = Ease.Linear;
        Overshoot = Easing.DefaultOvershoot;
        EaseCurve = null;
        Unscaled = false;
        TargetObject = null;
        StartCallback = null;
        UpdateCallback = null;
        CompleteCallback = null;
        KillCallback = null;
        ElapsedSeconds = 0;
        Started = false;
        CompletedFired = false;
        waiters?.Clear();
    }

    internal void Activate(TweenManager manager, float duration, Ease ease)
    {
        Manager = manager;
        Pooled = false;
        Alive = true;
        Playing = true;
        DurationSeconds = duration;
        EaseType = ease;
    }

    internal void ThrowIfLocked(string what)
    {
        if (!Alive) throw new InvalidOperationException($"Cannot change {what} of a tween that has ended.");
        if (Started || ElapsedSeconds > 0) throw new InvalidOperationException($"Cannot change {what} of a tween that has already started.");
    }

    internal void Invoke(Action? callback, string what)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Log.Exception(e, $"Tween {what} callback failed"); }
    }

    // ---- creation: static entry points on the current runtime ----

    private static TweenManager Tweens => Runtime.Current.Tweens;

    /// <summary>An empty sequence to fill with Append, Join, Insert and callbacks.</summary>
    public static Sequence Sequence() => Tweens.CreateSequence();

    /// <summary>Runs <paramref name="callback"/> once after <paramref name="delay"/> seconds (game clock unless set unscaled).</summary>
    public static Tweener DelayedCall(float delay, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var tween = Tweens.CreateTweener(TweenKind.Empty, null, delay, Ease.Linear);
        tween.CompleteCallback = callback;
        return tween;
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many. Tweens inside sequences are left alone.</summary>
    public static int KillTweensOf(object target, bool complete = false) => Runtime.CurrentOrNull?.Tweens.Kill(target, complete) ?? 0;

    /// <summary>True while a tween with this target is active.</summary>
    public static bool IsTweening(object target) => Runtime.CurrentOrNull?.Tweens.IsTweening(target) ?? false;

    public static Tweener Value(float from, float to, float duration, Action<float> onUpdate) =>
        Tweens.CreateValue(TweenKind.Float, ValueForm.Callback, null, null, onUpdate, new Vector4(from, 0, 0, 0), new Vector4(to, 0, 0, 0), duration);

    public static Tweener Value(Vector2 from, Vector2 to, float duration, Action<Vector2> onUpdate) =>
        Tweens.CreateValue(TweenKind.Vector2, ValueForm.Callback, null, null, onUpdate, new Vector4(from, 0, 0), new Vector4(to, 0, 0), duration);

    public static Tweener Value(Vector3 from, Vector3 to, float duration, Action<Vector3> onUpdate) =>
        Tweens.CreateValue(TweenKind.Vector3, ValueForm.Callback, null, null, onUpdate, new Vector4(from, 0), new Vector4(to, 0), duration);

    public static Tweener Value(Color from, Color to, float duration, Action<Color> onUpdate) =>
        Tweens.CreateValue(TweenKind.Color, ValueForm.Callback, null, null, onUpdate, from.ToVector4(), to.ToVector4(), duration);

    public static Tweener Value(double from, double to, float duration, Action<double> onUpdate)
    {
        var tween = Tweens.CreateValue(TweenKind.Double, ValueForm.Callback, null, null, onUpdate, default, default, duration);
        tween.SetDoubles(from, to);
        return tween;
    }

    /// <summary>Tweens a value read with <paramref name="getter"/> (when the delay has passed) and written with <paramref name="setter"/>.</summary>
    public static Tweener To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Tweens.CreateValue(TweenKind.Float, ValueForm.Accessor, null, Checked(getter), Checked(setter), default, new Vector4(to, 0, 0, 0), duration);

    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        Tweens.CreateValue(TweenKind.Vector2, ValueForm.Accessor, null, Checked(getter), Checked(setter), default, new Vector4(to, 0, 0), duration);

    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Tweens.CreateValue(TweenKind.Vector3, ValueForm.Accessor, null, Checked(getter), Checked(setter), default, new Vector4(to, 0), duration);

    public static Tweener To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        Tweens.CreateValue(TweenKind.Color, ValueForm.Accessor, null, Checked(getter), Checked(setter), default, to.ToVector4(), duration);

    public static Tweener To(Func<double> getter, Action<double> setter, double to, float duration)
    {
        var tween = Tweens.CreateValue(TweenKind.Double, ValueForm.Accessor, null, Checked(getter), Checked(setter), default, default, duration);
        tween.SetDoubles(0, to);
        return tween;
    }

    /// <summary>
    /// Tweens a value of a target object through accessors that take the target (write them as static lambdas
    /// so nothing is allocated, e.g. <c>static o => ((Panel)o).Offset</c>). The target is the tween's target and
    /// the tween stops quietly when it is a destroyed engine object.
    /// </summary>
    public static Tweener To(object target, Func<object, float> getter, Action<object, float> setter, float to, float duration) =>
        Tweens.CreateValue(TweenKind.Float, ValueForm.Target, Checked(target), Checked(getter), Checked(setter), default, new Vector4(to, 0, 0, 0), duration);

    public static Tweener To(object target, Func<object, Vector2> getter, Action<object, Vector2> setter, Vector2 to, float duration) =>
        Tweens.CreateValue(TweenKind.Vector2, ValueForm.Target, Checked(target), Checked(getter), Checked(setter), default, new Vector4(to, 0, 0), duration);

    public static Tweener To(object target, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 to, float duration) =>
        Tweens.CreateValue(TweenKind.Vector3, ValueForm.Target, Checked(target), Checked(getter), Checked(setter), default, new Vector4(to, 0), duration);

    public static Tweener To(object target, Func<object, Color> getter, Action<object, Color> setter, Color to, float duration) =>
        Tweens.CreateValue(TweenKind.Color, ValueForm.Target, Checked(target), Checked(getter), Checked(setter), default, to.ToVector4(), duration);

    /// <summary>
    /// Shakes a three-component value of a target object around its start and returns it there at the end
    /// (for example the anchored position of an interface rectangle); the parameters are those of
    /// <see cref="TransformTweens.ShakePosition(Scenes.Transform, float, Vector3, int, float, bool)"/>.
    /// </summary>
    public static Tweener Shake(object target, Func<object, Vector3> getter, Action<object, Vector3> setter, float duration, Vector3 strength,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        CheckShake(vibrato, randomness);
        var tween = Tweens.CreateValue(TweenKind.ShakeValue, ValueForm.Target, Checked(target), Checked(getter), Checked(setter), default, default, duration);
        tween.EaseType = Ease.Linear;
        tween.SetShake(strength, vibrato, randomness, fadeOut);
        return tween;
    }

    internal static void CheckShake(int vibrato, float randomness)
    {
        if (vibrato < 1) throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, "The vibrato must be 1 or more.");
        if (!(randomness >= 0f && randomness <= 180f)) throw new ArgumentOutOfRangeException(nameof(randomness), randomness, "The randomness must be between 0 and 180 degrees.");
    }

    private static T Checked<T>(T value, [CallerArgumentExpression(nameof(value))] string? name = null) where T : class =>
        value ?? throw new ArgumentNullException(name);
}
