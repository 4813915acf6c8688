namespace Engine.Tweening;

/// <summary>
/// Tweens and callbacks placed on one timeline. <see cref="Append"/> places after everything so far,
/// <see cref="Join"/> at the start of the last appended or inserted tween, <see cref="Insert"/> at a given
/// time. The sequence owns its tweens: they advance, loop and end with it and cannot be killed on their own.
/// Its own ease (linear by default) shapes its timeline. Build it in the frame it is created. Callbacks run
/// when the timeline passes their time forward (again in every restarted loop).
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<SequenceItem> items = [];
    private float lastStart;
    private int currentLoop = -1;
    private float currentTime = -1f;

    internal Sequence()
    {
    }

    /// <summary>Places <paramref name="tween"/> after everything placed so far.</summary>
    public Sequence Append(Tween tween)
    {
        Adopt(tween);
        Place(DurationSeconds, tween);
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at the start of the last appended or inserted tween.</summary>
    public Sequence Join(Tween tween)
    {
        Adopt(tween);
        Place(lastStart, tween);
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at <paramref name="atSeconds"/> from the sequence's start.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        CheckTime(atSeconds);
        Adopt(tween);
        Place(atSeconds, tween);
        return this;
    }

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        ThrowIfLocked("the timeline");
        if (!(seconds >= 0f) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "An interval must be 0 seconds or more.");
        DurationSeconds += seconds;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(DurationSeconds, callback);

    /// <summary>Runs <paramref name="callback"/> when the timeline reaches <paramref name="atSeconds"/>.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckTime(atSeconds);
        ThrowIfLocked("the timeline");
        items.Add(new SequenceItem(atSeconds, null, callback));
        if (atSeconds > DurationSeconds) DurationSeconds = atSeconds;
        return this;
    }

    private static void CheckTime(float atSeconds)
    {
        if (!(atSeconds >= 0f) || float.IsInfinity(atSeconds))
            throw new ArgumentOutOfRangeException(nameof(atSeconds), atSeconds, "A time in a sequence must be 0 seconds or more.");
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfLocked("the timeline");
        if (ReferenceEquals(tween, this)) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (!tween.Alive) throw new ArgumentException("The tween has already ended.", nameof(tween));
        if (tween.Parent != null) throw new ArgumentException("The tween already belongs to a sequence.", nameof(tween));
        if (tween.Started || tween.ElapsedSeconds > 0) throw new ArgumentException("The tween has already started.", nameof(tween));
        if (tween.LoopCount < 0) throw new ArgumentException("A tween that loops forever cannot be part of a sequence.", nameof(tween));
        if (!ReferenceEquals(tween.Manager, Manager)) throw new ArgumentException("The tween belongs to another runtime.", nameof(tween));
        for (var p = Parent; p != null; p = p.Parent)
            if (ReferenceEquals(p, tween)) throw new ArgumentException("A sequence cannot contain one of its parents.", nameof(tween));
        tween.Parent = this;
    }

    private void Place(float at, Tween tween)
    {
        items.Add(new SequenceItem(at, tween, null));
        lastStart = at;
        var end = at + (float)tween.FullDuration;
        if (end > DurationSeconds) DurationSeconds = end;
    }

    private protected override void Startup()
    {
        // stable order by start time, so tweens of one property placed later win
        StableSort.ByKey(items, static item => item.Start);
    }

    internal override void ApplyPosition(int loop, float position)
    {
        var time = DurationSeconds > 0f ? EasedProgress(loop, position) * DurationSeconds : 0f;
        if (loop != currentLoop)
        {
            if (currentLoop >= 0)
            {
                var loopEnd = Looping == LoopType.Yoyo && (currentLoop & 1) == 1 ? 0f : DurationSeconds;
                Run(currentTime, loopEnd);
                currentTime = loopEnd;
                if (Looping != LoopType.Yoyo)
                {
                    Rewind();
                    currentTime = -1f;
                }
            }
            currentLoop = loop;
        }
        Run(currentTime, time);
        currentTime = time;
    }

    /// <summary>Moves the timeline from <paramref name="from"/> to <paramref name="to"/>, forward or back.</summary>
    private void Run(float from, float to)
    {
        if (to >= from)
        {
            for (var i = 0; i < items.Count && Alive; i++)
            {
                var item = items[i];
                if (item.Callback != null)
                {
                    if (from < item.Start && item.Start <= to) Invoke(item.Callback, "sequence");
                    continue;
                }
                var local = to - item.Start;
                if (local < 0f) continue;
                MoveChild(item.Tween!, local);
            }
        }
        else
        {
            for (var i = items.Count - 1; i >= 0 && Alive; i--)
            {
                var child = items[i].Tween;
                if (child is null || !child.Started) continue;
                MoveChild(child, MathF.Max(to - items[i].Start, 0f));
            }
        }
    }

    private static void MoveChild(Tween child, float local)
    {
        var full = child.FullDuration;
        double clamped = local < full ? local : full;
        if (child.Started && clamped == child.ElapsedSeconds) return;
        child.Goto(clamped);
        if (clamped >= full) child.MarkCompleted();
    }

    /// <summary>Puts every started tween back to its start, latest first, for a restarted loop.</summary>
    private void Rewind()
    {
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var child = items[i].Tween;
            if (child is null || !child.Started) continue;
            child.Goto(0);
            child.PrepareReplay();
        }
    }

    internal override void PrepareReplay()
    {
        base.PrepareReplay();
        currentLoop = -1;
        currentTime = -1f;
    }

    internal override void Finish()
    {
        if (!Alive) return;
        base.Finish();
        for (var i = 0; i < items.Count; i++) items[i].Tween?.Finish();
    }

    internal override void Reset()
    {
        for (var i = 0; i < items.Count; i++)
        {
            var child = items[i].Tween;
            if (child != null) Manager.Recycle(child);
        }
        items.Clear();
        lastStart = 0f;
        currentLoop = -1;
        currentTime = -1f;
        base.Reset();
    }

    private readonly record struct SequenceItem(float Start, Tween? Tween, Action? Callback);
}
