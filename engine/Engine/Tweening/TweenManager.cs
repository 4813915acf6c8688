using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Logging;
using Engine.Loop;

namespace Engine.Tweening;

/// <summary>
/// The runtime's tween system: creates pooled tweens, advances the running ones once per frame (after the
/// behaviours' Update) on the scaled or unscaled clock of each tween, stops those whose target was destroyed,
/// and kills them by target. Tweens created during a frame's tween pass start in the next frame.
/// </summary>
public sealed class TweenManager
{
    private readonly Runtime runtime;
    private readonly List<Tween> running = [];
    private readonly Stack<Tweener> tweenerPool = new();
    private readonly Stack<Sequence> sequencePool = new();
    private readonly Stack<TweenCompletionSource> sourcePool = new();
    private uint randomState = 0x9E3779B9u;

    internal TweenManager(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.Hooks.Add(LoopPhase.Tweens, Update);
        // tweens end with the runtime: pending waits complete (as killed) when it quits
        runtime.Quitting += KillEverything;
    }

    /// <summary>The ease new tweens start with (out-quadratic); shakes, sequences and delayed calls start linear.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens running on their own (not counting those inside sequences).</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < running.Count; i++)
                if (running[i].Alive && running[i].Parent is null) count++;
            return count;
        }
    }

    /// <summary>Tween objects waiting in the pools for reuse.</summary>
    public int PooledCount => tweenerPool.Count + sequencePool.Count;

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        // tweens started by completion callbacks are appended and not killed by this call
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = running[i];
            if (!tween.Alive || tween.Parent != null || !ReferenceEquals(tween.TargetObject, target)) continue;
            tween.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>True while a tween running on its own has this target.</summary>
    public bool IsTweening(object target)
    {
        for (var i = 0; i < running.Count; i++)
        {
            var tween = running[i];
            if (tween.Alive && tween.Parent is null && ReferenceEquals(tween.TargetObject, target)) return true;
        }
        return false;
    }

    /// <summary>Kills every running tween.</summary>
    public void KillAll(bool complete = false)
    {
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = running[i];
            if (tween.Alive && tween.Parent is null) tween.Kill(complete);
        }
    }

    private void KillEverything() => KillAll();

    /// <summary>The frame's tween pass: advances every running tween by its clock's frame time.</summary>
    internal void Update()
    {
        var time = runtime.Time;
        var scaled = time.FrameDeltaTime;
        var unscaled = time.UnscaledDeltaTime;
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = running[i];
            if (!tween.Alive || tween.Parent != null) continue;
            try
            {
                // paused tweens of destroyed targets end too
                if (tween.IsTargetLost) tween.Finish();
                else if (tween.Playing) tween.Advance(tween.Unscaled ? unscaled : scaled);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Tween of {tween.TargetObject?.ToString() ?? "a value"} failed and was killed");
                if (tween.Alive) tween.Finish();
            }
        }
        Compact();
    }

    /// <summary>Drops ended tweens (recycling them) and tweens taken into sequences, keeping the order.</summary>
    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < running.Count; read++)
        {
            var tween = running[read];
            if (tween.Parent != null || tween.Pooled) continue;
            if (!tween.Alive)
            {
                Recycle(tween);
                continue;
            }
            running[write++] = tween;
        }
        if (write < running.Count) running.RemoveRange(write, running.Count - write);
    }

    internal void Recycle(Tween tween)
    {
        if (tween.Pooled) return;
        tween.Reset();
        tween.Pooled = true;
        if (tween is Tweener tweener) tweenerPool.Push(tweener);
        else sequencePool.Push((Sequence)tween);
    }

    internal Tweener CreateTweener(TweenKind kind, object? subject, float duration, Ease ease)
    {
        CheckDuration(duration);
        var tween = tweenerPool.Count > 0 ? tweenerPool.Pop() : new Tweener();
        tween.Activate(this, duration, ease);
        tween.Setup(kind, ValueForm.Accessor, subject, null, null);
        running.Add(tween);
        return tween;
    }

    /// <summary>A tween of a transform or a target object towards <paramref name="end"/> with the default ease.</summary>
    internal Tweener CreateFor(TweenKind kind, object target, Vector4 end, float duration, [CallerArgumentExpression(nameof(target))] string? name = null)
    {
        ArgumentNullException.ThrowIfNull(target, name);
        var tween = CreateTweener(kind, target, duration, DefaultEase);
        tween.SetEnds(default, end);
        return tween;
    }

    internal Tweener CreateValue(TweenKind kind, ValueForm form, object? subject, Delegate? getter, Delegate? setter, Vector4 from, Vector4 to, float duration)
    {
        var tween = CreateTweener(kind, subject, duration, DefaultEase);
        tween.Setup(kind, form, subject, getter, setter);
        tween.SetEnds(from, to);
        return tween;
    }

    internal Sequence CreateSequence()
    {
        var sequence = sequencePool.Count > 0 ? sequencePool.Pop() : new Sequence();
        sequence.Activate(this, 0f, Ease.Linear);
        running.Add(sequence);
        return sequence;
    }

    internal TweenCompletionSource RentSource() => sourcePool.Count > 0 ? sourcePool.Pop() : new TweenCompletionSource(this);

    internal void ReturnSource(TweenCompletionSource source) => sourcePool.Push(source);

    /// <summary>Uniform in [0, 1) from the tweens' own xorshift generator (shakes).</summary>
    internal float NextFloat()
    {
        var x = randomState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        randomState = x;
        return (x >> 8) * (1f / 16777216f);
    }

    internal Vector3 NextUnitVector()
    {
        var z = NextFloat() * 2f - 1f;
        var angle = NextFloat() * 2f * MathF.PI;
        var r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }

    private static void CheckDuration(float duration)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be 0 seconds or more.");
    }
}
