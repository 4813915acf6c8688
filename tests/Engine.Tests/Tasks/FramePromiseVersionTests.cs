/*
 * Checks the single-use rule of pooled waits: reading a result gives the promise back for reuse,
 * and the ValueTask that was read turns invalid. Start makes the wait for a table row, one step
 * completes it, TaskResults.Done performs the one permitted read, and further use must throw. The
 * pooled async methods and WhenAny follow the same rule and are checked without the AsTask
 * wrapping that the table uses.
 */
using System.Runtime.CompilerServices;
using Engine.Loop;
using Engine.Tasks;

namespace Engine.Tests.Tasks;

public sealed class FramePromiseVersionTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder<>))]
    private static async ValueTask<int> FrameAsync()
    {
        await FrameTasks.NextFrame();
        return Time.FrameCount;
    }

    public static TheoryData<string> Waits => ["NextFrame", "Delay", "WhenAll", "WhenAny", "Method"];

    private static ValueTask Start(string wait) => wait switch
    {
        "NextFrame" => FrameTasks.NextFrame(),
        "Delay" => FrameTasks.Delay(0f),
        "WhenAll" => FrameTasks.WhenAll(FrameTasks.NextFrame(), FrameTasks.EndOfFrame()),
        "WhenAny" => new ValueTask(FrameTasks.WhenAny(FrameTasks.NextFrame(), FrameTasks.EndOfFrame()).AsTask()),
        _ => new ValueTask(FrameAsync().AsTask()),
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_wait_read_once_cannot_be_read_or_awaited_again(string wait)
    {
        var task = Start(wait);
        host.Step();
        TaskResults.Done(task);
        if (wait is "WhenAny" or "Method") return; // Task-backed in this table: only the pooled ones are checked below
        Assert.Throws<InvalidOperationException>(() => task.GetAwaiter().GetResult());
        // Even asking for the status is refused, since ValueTask passes its old version to the
        // promise.
        Assert.Throws<InvalidOperationException>(() => task.IsCompleted);
    }

    [Fact]
    public void A_recycled_promise_rejects_its_former_task_and_serves_the_new_one()
    {
        var first = FrameTasks.NextFrame();
        host.Step();
        TaskResults.Done(first);
        var second = FrameTasks.NextFrame(); // the same pooled promise, one version on
        Assert.Throws<InvalidOperationException>(() => first.GetAwaiter().GetResult());
        host.Step();
        TaskResults.Done(second);

        var method = FrameAsync();
        host.Step();
        // Two frames have passed before FrameAsync is called, so it resumes in frame 3.
        Assert.Equal(3, TaskResults.Done(method));
        Assert.Throws<InvalidOperationException>(() => method.GetAwaiter().GetResult());

        var any = FrameTasks.WhenAny(FrameTasks.NextFrame(), FrameTasks.DelayFrames(3));
        host.Step();
        // NextFrame wins after one step, giving index 0, while the three-frame delay is still
        // pending.
        Assert.Equal(0, TaskResults.Done(any));
        Assert.Throws<InvalidOperationException>(() => any.GetAwaiter().GetResult());
    }

    [Fact]
    public void A_second_awaiter_of_a_pending_wait_is_refused()
    {
        var task = FrameTasks.NextFrame();
        var resumed = 0;
        task.GetAwaiter().OnCompleted(() => resumed++);
        Assert.Throws<InvalidOperationException>(() => task.GetAwaiter().OnCompleted(() => resumed++));
        host.Step();
        // The refused registration leaves the first continuation in place, so the count is exactly
        // 1.
        Assert.Equal(1, resumed);
    }
}
