/*
 * Checks sequences, which place tweens, pauses and callbacks on one timeline and play them as a
 * single tween. The tests build a sequence, step the host by 0.25 s and compare the recorded
 * events or the tweened value with the timeline. Building has to be finished before the first
 * step, and a tween placed in a sequence is from then on controlled through it.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Scenes;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class SequenceTests : IDisposable
{
    private readonly TestHost host = new(0.25f);
    private readonly List<string> events = [];

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The tween changes nothing; it only takes up time on the timeline and records when it starts
    /// and ends.
    /// </summary>
    private Tweener Step(string name, float duration) =>
        Tween.Value(0f, 1f, duration, _ => { }).OnStart(() => events.Add($"{name} start")).OnComplete(() => events.Add($"{name} end"));

    [Fact]
    public void Appends_joins_inserts_and_callbacks_run_in_timeline_order()
    {
        // Join starts b together with a, at 0, and Append places c after the longest so far, at 1
        // and not at 0.5. The interval then runs from 1.5 to 2. The inserted d fills 0.25 to 0.5
        // and leaves the end where it is.
        var sequence = Tween.Sequence()
            .Append(Step("a", 0.5f))
            .Join(Step("b", 1f))
            .Append(Step("c", 0.5f))
            .AppendInterval(0.5f)
            .AppendCallback(() => events.Add("callback at 2"))
            .InsertCallback(0f, () => events.Add("callback at 0"))
            .Insert(0.25f, Step("d", 0.25f))
            .OnComplete(() => events.Add("sequence end"));
        Assert.Equal(2f, sequence.Duration);
        host.Step(8);
        // equal times keep the order in which they were placed
        Assert.Equal([
            "a start", "b start", "callback at 0",
            "d start", "a end", "d end",
            "b end", "c start",
            "c end",
            "callback at 2", "sequence end",
        ], events);
    }

    [Fact]
    public void Later_tweens_of_one_property_take_over_in_order()
    {
        var transform = new SceneObject("Bird").Transform;
        Tween.Sequence()
            .Append(transform.LocalMoveTo(new Vector3(1f, 0f, 0f), 0.5f).SetEase(Ease.Linear))
            .Append(transform.LocalMoveTo(new Vector3(1f, 4f, 0f), 0.5f).SetEase(Ease.Linear));
        host.Step(2);
        Assert.Equal(new Vector3(1f, 0f, 0f), transform.LocalPosition);
        host.Step();
        // The second tween has to read its start when its turn comes, (1, 0, 0). Read at creation
        // it would be (0, 0, 0), and x would be 0.5 here.
        Assert.Equal(new Vector3(1f, 2f, 0f), transform.LocalPosition);
        host.Step();
        Assert.Equal(new Vector3(1f, 4f, 0f), transform.LocalPosition);
    }

    [Fact]
    public void A_long_frame_still_runs_every_step_of_the_timeline()
    {
        // One frame is longer than the whole 0.2 s timeline, so the steps must be played one by
        // one and none skipped.
        host.FrameTime = 0.3f;
        Tween.Sequence().Append(Step("a", 0.1f)).Append(Step("b", 0.1f)).AppendCallback(() => events.Add("done"));
        host.Step();
        Assert.Equal(["a start", "a end", "b start", "b end", "done"], events);
    }

    [Fact]
    public void Restarting_loops_replay_tweens_and_callbacks_from_the_start()
    {
        // −1 lies outside the tweened range, so a value of 0 later on must have been written by
        // the tween.
        var value = -1f;
        var sequence = Tween.Sequence()
            .AppendCallback(() => events.Add("begin"))
            .Append(Tween.Value(0f, 1f, 0.5f, v => value = v).SetEase(Ease.Linear).OnComplete(() => events.Add("end")))
            .SetLoops(2);
        host.Step();
        Assert.Equal(0.5f, value, 5);
        // the end of a loop is the start of the next
        host.Step();
        Assert.Equal(0f, value);
        // The step lands on 0.5 s, where the first loop ends and the second begins. The end
        // callback comes first, then the replayed beginning, and the value is back at 0.
        Assert.Equal(["begin", "end", "begin"], events);
        host.Step();
        Assert.Equal(0.5f, value, 5);
        host.Step();
        Assert.Equal(1f, value);
        Assert.Equal(["begin", "end", "begin", "end"], events);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void Yoyo_loops_play_the_timeline_back()
    {
        var value = -1f;
        var sequence = Tween.Sequence()
            .AppendInterval(0.5f)
            .Append(Tween.Value(0f, 1f, 0.5f, v => value = v).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        host.Step(4);
        Assert.Equal(1f, value);
        // 1.25 s is 0.25 s into the way back, so the timeline stands at 0.75 s, the middle of the
        // tween.
        host.Step();
        Assert.Equal(0.5f, value, 5);
        host.Step(3);
        // The way back also crosses the leading interval, and the tween must be left at its start
        // value there.
        Assert.Equal(0f, value);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void Delays_of_tweens_in_a_sequence_count_on_the_timeline()
    {
        var sequence = Tween.Sequence().Append(Step("a", 0.5f).SetDelay(0.5f)).Append(Step("b", 0.25f));
        // The delay takes up room like a pause: 0.5 + 0.5 for a, then 0.25 for b. The start of a
        // is reported once its delay is over, at 0.5 s.
        Assert.Equal(1.25f, sequence.Duration);
        host.Step(2);
        Assert.Equal(["a start"], events);
    }

    [Fact]
    public void Nested_sequences_run_inside_their_parent()
    {
        var inner = Tween.Sequence().AppendCallback(() => events.Add("inner 0")).Append(Step("x", 0.5f));
        Tween.Sequence().Append(Step("a", 0.25f)).Append(inner).AppendCallback(() => events.Add("outer end"));
        // The inner timeline is shifted to 0.25 s and lasts 0.5 s, so three steps cover
        // everything, and its callback at 0 runs when the parent gets there.
        host.Step(3);
        Assert.Equal(["a start", "a end", "inner 0", "x start", "x end", "outer end"], events);
    }

    [Fact]
    public void Tweens_in_a_sequence_are_controlled_by_it()
    {
        var child = Step("a", 1f);
        var sequence = Tween.Sequence().Append(child);
        Assert.Throws<InvalidOperationException>(() => child.Kill());
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(child));
        Assert.Throws<ArgumentException>(() => sequence.Append(sequence));
        // An endless tween has no end, so the place of whatever follows it could not be worked
        // out.
        Assert.Throws<ArgumentException>(() => sequence.Append(Tween.Value(0f, 1f, 1f, _ => { }).SetLoops(-1)));
        // The refused calls must have left the sequence intact. Completing it before any step
        // still plays the child through, with its start and end in order.
        sequence.Kill(complete: true);
        Assert.Equal(["a start", "a end"], events);
        Assert.False(child.IsActive);
    }

    [Fact]
    public void A_started_sequence_cannot_be_changed()
    {
        var sequence = Tween.Sequence().Append(Step("a", 1f));
        // A single step is enough to close the timeline, to tweens and callbacks alike.
        host.Step();
        Assert.Throws<InvalidOperationException>(() => sequence.Append(Step("b", 1f)));
        Assert.Throws<InvalidOperationException>(() => sequence.AppendCallback(() => { }));
    }
}
