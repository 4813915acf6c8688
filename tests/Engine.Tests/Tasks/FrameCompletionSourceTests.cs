/*
 * Checks that a FrameCompletionSource gives one outcome to several awaiters, and on which thread
 * and in which frame their code goes on. The OutcomeAsync helpers flatten a result, failure or
 * cancellation into a string, so one comparison covers the three. Completing on the test's own
 * thread resumes the awaiters inside the completing call, while completing on another thread
 * leaves them waiting for the next host.Step. Receiver serves the second case by beginning its
 * await in Start, during frame 1.
 */
using System.Runtime.CompilerServices;
using Engine.Loop;
using Engine.Scenes;
using Engine.Tasks;

namespace Engine.Tests.Tasks;

public sealed class FrameCompletionSourceTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder<>))]
    private static async ValueTask<string> OutcomeAsync<T>(ValueTask<T> task)
    {
        // The cancellation clause has to come before the general one: OperationCanceledException
        // is itself an Exception and would otherwise count as a failure.
        try { return $"result {await task}"; }
        catch (OperationCanceledException) { return "cancelled"; }
        catch (Exception e) { return $"failed {e.Message}"; }
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder<>))]
    private static async ValueTask<string> OutcomeAsync(ValueTask task)
    {
        try
        {
            await task;
            return "done";
        }
        catch (OperationCanceledException) { return "cancelled"; }
        catch (Exception e) { return $"failed {e.Message}"; }
    }

    [Theory]
    [InlineData("result", "result 7")]
    [InlineData("exception", "failed bad")]
    [InlineData("cancel", "cancelled")]
    public void Every_awaiter_resumes_at_once_with_the_outcome_and_later_ones_see_it_too(string outcome, string expected)
    {
        var source = new FrameCompletionSource<int>();
        var first = OutcomeAsync(source.Task);
        var second = OutcomeAsync(source.Task);
        Assert.False(first.IsCompleted);
        Assert.True(outcome switch
        {
            "result" => source.TrySetResult(7),
            "exception" => source.TrySetException(new InvalidOperationException("bad")),
            _ => source.TrySetCanceled(),
        });
        Assert.True(source.IsCompleted);
        // No frame is stepped between completing the source and this read, so both continuations
        // must have run inside the TrySet call.
        Assert.Equal(expected, TaskResults.Done(first));
        Assert.Equal(expected, TaskResults.Done(second));
        Assert.Equal(expected, TaskResults.Done(OutcomeAsync(source.Task)));

        // The first outcome stands: a late Try method reports false, while a late Set method
        // throws.
        Assert.False(source.TrySetResult(8));
        Assert.Equal("The task has already completed.", Assert.Throws<InvalidOperationException>(() => source.SetResult(8)).Message);
    }

    [Fact]
    public void A_source_without_result_completes_its_awaiters_once()
    {
        var source = new FrameCompletionSource();
        var waiting = OutcomeAsync(source.Task);
        source.SetResult();
        Assert.Equal("done", TaskResults.Done(waiting));
        Assert.False(source.TrySetCanceled());
        Assert.Throws<InvalidOperationException>(() => source.SetException(new Exception()));
    }

    private sealed class Receiver : Behaviour
    {
        public readonly FrameCompletionSource<int> Source = new();
        public (int Thread, int Frame, int Value)? Received;

        protected override void Start() => ReceiveAsync().Forget();

        [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
        private async ValueTask ReceiveAsync()
        {
            var value = await Source.Task;
            Received = (Environment.CurrentManagedThreadId, Time.FrameCount, value);
        }
    }

    [Fact]
    public void Completing_on_another_thread_resumes_the_awaiter_on_the_main_thread_at_the_next_frame()
    {
        var receiver = new SceneObject("Receiver").AddComponent<Receiver>();
        host.Step();
        var worker = new Thread(() => receiver.Source.SetResult(42));
        worker.Start();
        worker.Join();
        // Join guarantees that SetResult has returned, so a null here shows that the continuation
        // was queued and did not run on the worker.
        Assert.Null(receiver.Received);
        host.Step();
        Assert.Equal((Environment.CurrentManagedThreadId, 2, 42), receiver.Received);
    }
}
