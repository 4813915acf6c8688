/*
 * Tests the helpers built on Mutable<T>: ListenNow, ListenOnce and the awaitable WaitForChange and
 * WaitForChangeOrCancellation. A pending wait occupies a listener, so ListenerCount shows whether
 * an ended wait has removed its own. Cancellation ends the first kind of wait as cancelled and the
 * second as completed normally. One test installs a queueing synchronization context, so that work
 * posted from another thread can be held back and then run on demand.
 */
using Core.Mutables;

namespace Core.Tests.Mutables;

public class MutableUtilityTests
{
    [Fact]
    public void ListenNowCallsAtOnceThenOnEveryChange()
    {
        var value = new Mutable<int>(4);
        var seen = new List<int>();
        value.ListenNow(seen.Add);
        value.Value = 5;
        Assert.Equal([4, 5], seen);
    }

    [Fact]
    public void ListenNowRegistersBeforeTheFirstCall()
    {
        var value = new Mutable<int>(0);
        var seen = new List<int>();
        // The immediate call with 0 sets the value to 1, and only a listener that is already
        // registered hears that. Registering after the first call would leave just 0 in seen.
        value.ListenNow(v => { seen.Add(v); if (v == 0) value.Value = 1; });
        Assert.Equal([0, 1], seen);
    }

    [Fact]
    public void ListenOnceDeliversExactlyOneValueEvenWhenTheListenerSetsAgain()
    {
        var value = new Mutable<int>();
        var seen = new List<int>();
        // The listener sets the value from within its own call, so it must be removed before it is
        // invoked. Otherwise the set of 1 would lead to 2, 3 and so on without end.
        value.ListenOnce(v => { seen.Add(v); value.Value = v + 1; });
        value.Value = 1;
        value.Value = 10;
        Assert.Equal([1], seen);
        Assert.Equal(10, value.Value);
    }

    [Fact]
    public async Task WaitForChangeCompletesWithTheNextValue()
    {
        var value = new Mutable<int>();
        var wait = value.WaitForChange();
        Assert.False(wait.IsCompleted);
        value.Value = 8;
        // The state is checked before the await to show that the setter itself completes the wait.
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.Equal(8, await wait);
    }

    [Fact]
    public async Task CancellingWaitsEndsThemAndRemovesTheirListeners()
    {
        var value = new Mutable<int>();
        // This standing listener makes the expected count after cancellation 1 rather than 0, so
        // removing too much would fail the test as well.
        value.Listen((int _) => { });
        using var cancellation = new CancellationTokenSource();
        var waits = new List<ValueTask<int>>();
        for (var i = 0; i < 100; i++) waits.Add(value.WaitForChange(cancellation.Token));
        Assert.Equal(101, value.ListenerCount);

        cancellation.Cancel();

        Assert.Equal(1, value.ListenerCount);
        foreach (var wait in waits)
        {
            Assert.True(wait.IsCanceled);
            await Assert.ThrowsAnyAsync<OperationCanceledException>(async () => await wait);
        }
        // With a token that is already cancelled the wait ends at once and must not leave a
        // listener behind.
        Assert.True(value.WaitForChange(cancellation.Token).IsCanceled);
        Assert.Equal(1, value.ListenerCount);
    }

    [Fact]
    public async Task AQuietWaitEndsWithoutAnErrorOnAChangeOrACancellationAndForgetsItsListener()
    {
        var value = new Mutable<int>();
        using var cancellation = new CancellationTokenSource();
        var changed = value.WaitForChangeOrCancellation(cancellation.Token);
        value.Value = 2;
        Assert.True(changed.IsCompletedSuccessfully);

        var cancelled = value.WaitForChangeOrCancellation(cancellation.Token);
        // A count of 1 covers only the new wait: the one ended by the change to 2 has already
        // removed its listener.
        Assert.Equal(1, value.ListenerCount);
        cancellation.Cancel();
        Assert.True(cancelled.IsCompletedSuccessfully);
        // Awaiting must not throw here, whereas a cancelled WaitForChange throws
        // OperationCanceledException.
        await cancelled;
        Assert.Equal(0, value.ListenerCount);
        Assert.True(value.WaitForChangeOrCancellation(cancellation.Token).IsCompletedSuccessfully);
        Assert.Equal(0, value.ListenerCount);
    }

    [Fact]
    public async Task WaitThatEndedWithAChangeIsLeftAloneByALaterCancellation()
    {
        var value = new Mutable<int>();
        using var cancellation = new CancellationTokenSource();
        var wait = value.WaitForChange(cancellation.Token);
        value.Value = 3;
        cancellation.Cancel();
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.Equal(3, await wait);
        Assert.Equal(0, value.ListenerCount);
    }

    [Fact]
    public void CancellationOnAnotherThreadRemovesTheListenerOnTheThreadOfTheWait()
    {
        var previous = SynchronizationContext.Current;
        var context = new QueueContext();
        // The context must be in place before the wait begins, because the cancelling thread has
        // none of its own to post to.
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            var value = new Mutable<int>();
            using var cancellation = new CancellationTokenSource();
            var wait = value.WaitForChange(cancellation.Token);

            var canceller = new Thread(cancellation.Cancel);
            canceller.Start();
            canceller.Join();

            // Join guarantees that Cancel has returned, yet the listener is still there and the
            // wait is pending: the cancellation was only posted. RunQueued then finishes it on the
            // test's thread.
            Assert.Equal(1, value.ListenerCount);
            Assert.False(wait.IsCompleted);
            context.RunQueued();
            Assert.Equal(0, value.ListenerCount);
            Assert.True(wait.IsCanceled);
        }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    /// <summary>
    /// Holds posted work until RunQueued is called, where the base class would hand it to the
    /// thread pool. The queue is concurrent because Post is called from the cancelling thread.
    /// </summary>
    private sealed class QueueContext : SynchronizationContext
    {
        private readonly System.Collections.Concurrent.ConcurrentQueue<(SendOrPostCallback, object?)> queued = new();

        public override void Post(SendOrPostCallback d, object? state) => queued.Enqueue((d, state));

        public void RunQueued()
        {
            while (queued.TryDequeue(out var work)) work.Item1(work.Item2);
        }
    }
}
