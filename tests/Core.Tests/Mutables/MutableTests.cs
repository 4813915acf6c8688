/*
 * Pins down the observable contract of Mutable<T>: when a set counts as a change, in what order
 * listeners run, and what happens when they throw, register, forget or set again while being
 * notified. Each test builds its own Mutable, attaches listeners that append to a local list or
 * counter, sets Value and compares the record. Notification is synchronous, so assertions can
 * follow the assignment directly. Listeners without a parameter run ahead of typed ones, whatever
 * order they were registered in.
 */
using System.Numerics;
using Core.Mutables;
using Engine.Logging;

namespace Core.Tests.Mutables;

public class MutableTests
{
    [Fact]
    public void EqualValueIsSilentAndDifferentValueNotifiesOnceWithValueAlreadyStored()
    {
        var flag = new Mutable<bool>();
        var seen = new List<bool>();
        // The listener reads flag.Value instead of taking an argument, so a recorded true proves
        // that the new value is stored before listeners run.
        flag.Listen(() => seen.Add(flag.Value));
        flag.Value = false;
        Assert.Empty(seen);
        flag.Value = true;
        Assert.Equal([true], seen);
    }

    /// <summary>
    /// Rows hold the initial value, the next value and whether a notification is expected. A bare
    /// NaN equals itself and stays silent, while a NaN inside a Vector3 makes the vector differ
    /// from an identical one. The copied string is a separate instance, so its row passes only if
    /// text is compared by content.
    /// </summary>
    public static TheoryData<object, object, bool> EqualityCases => new()
    {
        { float.NaN, float.NaN, false },
        { 0.0, -0.0, false },
        { double.NaN, double.NaN, false },
        { 1.0, 2.0, true },
        { new Vector3(float.NaN, 0, 0), new Vector3(float.NaN, 0, 0), true },
        { new Vector2(1, 2), new Vector2(1, 2), false },
        { new Vector3(-0f, 0, 0), new Vector3(0, 0, 0), false },
        { "abc", new string("abc"), false },
    };

    [Theory]
    [MemberData(nameof(EqualityCases))]
    public void SettingNotifiesOnlyWhenTheValueDiffers(object initial, object next, bool notifies)
    {
        // The rows arrive boxed, so the helper is closed over the runtime type of initial. Calling
        // it directly would make T object and test Mutable<object> in every row. Both values of a
        // row must share one type, or Invoke rejects the second.
        var method = typeof(MutableTests).GetMethod(nameof(CountNotifications), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .MakeGenericMethod(initial.GetType());
        var count = (int)method.Invoke(null, [initial, next])!;
        Assert.Equal(notifies ? 1 : 0, count);
    }

    private static int CountNotifications<T>(T initial, T next)
    {
        var value = new Mutable<T>(initial);
        var count = 0;
        value.Listen((T _) => count++);
        value.Value = next;
        return count;
    }

    [Fact]
    public void ReferenceWithoutOwnEqualityComparesByIdentity()
    {
        var value = new Mutable<object?>(null);
        var count = 0;
        value.Listen(() => count++);
        // Of the four sets only two count: null over null is silent, null to o notifies, o over
        // itself is silent, and a second new object notifies because it is another instance.
        value.Value = null;
        var o = new object();
        value.Value = o;
        value.Value = o;
        value.Value = new object();
        Assert.Equal(2, count);
    }

    [Fact]
    public void ThrowingListenerIsLoggedAndLaterListenersStillRun()
    {
        using var log = new CapturingLogSink();
        var value = new Mutable<int>();
        var received = new List<string>();
        value.Listen(() => received.Add("plain"));
        // The throwing listener is registered between the other two, so "typed 3" is recorded only
        // if the walk goes on past the exception. The setter must not pass the exception on
        // either, or the asserts would not be reached.
        value.Listen((int _) => throw new InvalidOperationException("boom"));
        value.Listen((int v) => received.Add("typed " + v));
        value.Value = 3;
        Assert.Equal(["plain", "typed 3"], received);
        Assert.Equal("boom", Assert.Single(log.Exceptions).Message);
        Assert.Equal(3, value.Value);
    }

    /// <summary>
    /// An x at position i makes both the plain and the typed listener of index i throw, which
    /// covers failures at the start, at the end, alternating and throughout.
    /// </summary>
    [Theory]
    [InlineData("x...")]
    [InlineData("..xx")]
    [InlineData("x.x.x")]
    [InlineData("xxxx")]
    public void EveryThrowingListenerIsLoggedAndTheWalkResumesAtTheNext(string pattern)
    {
        using var log = new CapturingLogSink();
        var value = new Mutable<int>();
        var called = new List<string>();
        for (var i = 0; i < pattern.Length; i++)
        {
            // The closures need their own copy: a for loop has a single i, which would equal
            // pattern.Length by the time the listeners run.
            var index = i;
            var throws = pattern[i] == 'x';
            value.Listen(() => { called.Add("plain " + index); if (throws) throw new InvalidOperationException("plain " + index); });
            value.Listen((int v) => { called.Add("typed " + index); if (throws) throw new InvalidOperationException("typed " + index); });
        }
        value.Value = 1;
        // Registration alternates plain and typed, yet the plain ones are expected first as a
        // group, each group in registration order.
        var expected = Enumerable.Range(0, pattern.Length).Select(i => "plain " + i)
            .Concat(Enumerable.Range(0, pattern.Length).Select(i => "typed " + i)).ToList();
        Assert.Equal(expected, called);
        // The last character of each entry is its listener's index, which limits patterns to ten
        // characters. For "x.x.x" the logged messages are plain 0, 2, 4 and then typed 0, 2, 4.
        Assert.Equal(expected.Where(c => pattern[c[^1] - '0'] == 'x'), log.Exceptions.Select(e => e.Message));

        called.Clear();
        // A second pass with the same result shows that a listener stays registered after
        // throwing.
        value.Value = 2;
        Assert.Equal(expected, called);
    }

    [Fact]
    public void ListenerRegisteredTwiceIsCalledTwiceAndOneForgetRemovesOne()
    {
        var value = new Mutable<int>();
        var count = 0;
        Action<int> listener = _ => count++;
        value.Listen(listener);
        value.Listen(listener);
        value.Value = 1;
        Assert.Equal(2, count);
        value.Forget(listener);
        value.Value = 2;
        Assert.Equal(3, count);
        value.Forget(listener);
        // The Forget before this one removed the last registration, so this call finds no match
        // and must do nothing.
        value.Forget(listener);
        value.Value = 3;
        Assert.Equal(3, count);
    }

    [Fact]
    public void ListenersAddedOrRemovedDuringANotificationTakeEffectFromTheNextPass()
    {
        var value = new Mutable<int>();
        var calls = new List<string>();
        Action<int> late = v => calls.Add("late " + v);
        Action<int> added = v => calls.Add("added " + v);
        // In the first pass late is already forgotten but still called, and added is registered
        // but not yet called. The second pass registers added once more, which again has no effect
        // on the running pass, so "added 2" appears once.
        value.Listen((int v) => { calls.Add("first " + v); value.Forget(late); value.Listen(added); });
        value.Listen(late);
        value.Value = 1;
        Assert.Equal(["first 1", "late 1"], calls);
        calls.Clear();
        value.Value = 2;
        Assert.Equal(["first 2", "added 2"], calls);
    }

    [Fact]
    public void NestedSetRunsDepthFirstAndOuterPassKeepsItsValue()
    {
        var value = new Mutable<int>();
        var calls = new List<string>();
        // Setting 1 records a1, then the nested set of 2 runs its whole pass (a2, b2) before the
        // outer pass resumes with b1, still carrying 1. The check for 1 is what ends the
        // recursion.
        value.Listen((int v) => { calls.Add("a" + v); if (v == 1) value.Value = 2; });
        value.Listen((int v) => calls.Add("b" + v));
        value.Value = 1;
        Assert.Equal(["a1", "a2", "b2", "b1"], calls);
        Assert.Equal(2, value.Value);
    }

    [Theory]
    [InlineData(null, "null")]
    [InlineData("text", "text")]
    public void ToStringShowsTheValueOrNull(string? content, string expected)
    {
        Assert.Equal(expected, new Mutable<string?>(content).ToString());
        Assert.Equal("5", new Mutable<int>(5).ToString());
        int converted = new Mutable<int>(7);
        Assert.Equal(7, converted);
    }

    private sealed class Receiver
    {
        public int Calls;
        public void OnChange(int _) => Calls++;
    }

    [Fact]
    public void ForgetMatchesListenersBoundToTheSameReceiverAndOperation()
    {
        var value = new Mutable<int>();
        var a = new Receiver();
        var b = new Receiver();
        value.Listen(a.OnChange);
        value.Listen(b.OnChange);
        // Each mention of a.OnChange creates a new delegate, so Forget must match by receiver and
        // method, not by delegate reference. Receiver b has the same method and must stay
        // registered.
        value.Forget(a.OnChange);
        value.Value = 1;
        Assert.Equal((0, 1), (a.Calls, b.Calls));
    }

    [Fact]
    public void ChangesDuringNestedPassesKeepEveryPassOnItsOwnListeners()
    {
        var value = new Mutable<int>();
        var calls = new List<string>();
        Action<int> third = v => calls.Add("third " + v);
        value.Listen((int v) =>
        {
            calls.Add("first " + v);
            if (v == 1) value.Value = 2;
            // The removal happens inside the inner pass, while both passes are under way. Each
            // still calls third, because it keeps the listeners it started with; only the later
            // set of 3 goes without it.
            if (v == 2) value.Forget(third);
        });
        value.Listen((int v) => calls.Add("second " + v));
        value.Listen(third);
        value.Value = 1;
        Assert.Equal(["first 1", "first 2", "second 2", "third 2", "second 1", "third 1"], calls);
        calls.Clear();
        value.Value = 3;
        Assert.Equal(["first 3", "second 3"], calls);
    }
}
