/*
 * Checks the synchronization context that brings ordinary async work back to the frame loop.
 * Reader awaits an operation chosen by the test and records the thread, frame and context on which
 * it continues; Poster and PostFromLateUpdateAsync post work from known places in a frame. Work
 * finished on a pool thread is queued in the context and runs when the main thread steps a frame.
 * The tests therefore wait for the queue to fill before stepping, and the rest cover blocking
 * sends, installation and disposal.
 */
using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using Engine.Logging;
using Engine.Loop;
using Engine.Scenes;
using Engine.Tasks;

namespace Engine.Tests.Tasks;

public sealed class FrameSynchronizationContextTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>Starts real I/O in its Start and records where the code after the await ran.</summary>
    private sealed class Reader : Behaviour
    {
        /// <summary>
        /// Has to be replaced before the first step, because Start calls it in frame 1.
        /// </summary>
        public Func<ValueTask<int>> Io = () => new ValueTask<int>(0);
        public (int Thread, int Frame, bool OnFrameContext, int Value)? Resumed;

        protected override void Start() => ReadAsync().Forget();

        [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
        private async ValueTask ReadAsync()
        {
            // A plain await captures the current SynchronizationContext, which during a frame is
            // the engine's own; that is what routes the continuation back.
            var value = await Io();
            Resumed = (Environment.CurrentManagedThreadId, Time.FrameCount, SynchronizationContext.Current is FrameSynchronizationContext, value);
        }
    }

    private void WaitForPostedWork()
    {
        // the I/O finishes on a pool thread, which hands the continuation to the main thread's context
        Assert.True(SpinWait.SpinUntil(() => host.Runtime.Tasks.Context.PendingCount > 0, TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void The_continuation_of_work_on_the_thread_pool_comes_back_on_the_main_thread_at_the_next_frame()
    {
        // Keeps the pool work from finishing during the first step, which could otherwise let the
        // reader resume already in frame 1.
        using var release = new ManualResetEventSlim();
        var reader = new SceneObject("Reader").AddComponent<Reader>();
        reader.Io = () => new ValueTask<int>(Task.Run(() =>
        {
            release.Wait();
            return 5;
        }));
        host.Step(); // Start: the work begins
        release.Set();
        WaitForPostedWork();
        Assert.Null(reader.Resumed);
        host.Step();
        Assert.Equal((Environment.CurrentManagedThreadId, 2, true, 5), reader.Resumed);
    }

    [Fact]
    public void A_loopback_socket_read_resumes_on_the_main_thread()
    {
        // Port 0 asks the system for a free port; the client then reads the real one from
        // LocalEndpoint once the listener has started.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        using var client = new TcpClient();
        client.Connect((IPEndPoint)listener.LocalEndpoint);
        using var server = listener.AcceptTcpClient();
        // One byte longer than the message, so the read returns 3 and the last element stays 0.
        var buffer = new byte[4];
        var reader = new SceneObject("Reader").AddComponent<Reader>();
        reader.Io = () => client.GetStream().ReadAsync(buffer);
        // The bytes are written after this step, so the read cannot complete at once and has to
        // come back through the context.
        host.Step(); // Start: the read is pending
        server.GetStream().Write([1, 2, 3]);
        WaitForPostedWork();
        host.Step();
        Assert.Equal((Environment.CurrentManagedThreadId, 2, true, 3), reader.Resumed);
        Assert.Equal([1, 2, 3, 0], buffer);
    }

    private sealed class Poster : Behaviour
    {
        public readonly List<string> Order = [];
        protected override void Update()
        {
            // Current is not null here because Update runs inside a frame, where the engine's
            // context is installed.
            SynchronizationContext.Current!.Post(_ => Order.Add("posted in Update"), null);
            Order.Add("update");
        }
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private static async ValueTask PostFromLateUpdateAsync(List<string> order)
    {
        await FrameTasks.AfterLateUpdate();
        SynchronizationContext.Current!.Post(_ => order.Add("posted after LateUpdate"), null);
        order.Add("after late update");
    }

    [Fact]
    public void Work_posted_on_the_main_thread_runs_after_the_waits_of_the_next_frame_moment()
    {
        var poster = new SceneObject("Poster").AddComponent<Poster>();
        host.Step();
        host.Runtime.Hooks.Add(LoopPhase.Tweens, () => poster.Order.Add("tweens"));
        host.Runtime.Hooks.Add(LoopPhase.Render, () => poster.Order.Add("render"));
        // Drops the entries of the first frame, which ran before the hooks were added.
        poster.Order.Clear();
        PostFromLateUpdateAsync(poster.Order).Forget();
        host.Step();
        // Posted work is drained right after the waits of a moment: the post from Update runs
        // before the tweens, and the post made by a LateUpdate wait still runs before render of
        // the same frame.
        Assert.Equal(["update", "posted in Update", "tweens", "after late update", "posted after LateUpdate", "render"], poster.Order);
    }

    [Fact]
    public void Send_from_another_thread_waits_until_the_main_thread_has_run_the_work()
    {
        var context = host.Runtime.Tasks.Context;
        int? ranOn = null;
        var sender = new Thread(() => context.Send(_ => ranOn = Environment.CurrentManagedThreadId, null));
        sender.Start();
        WaitForPostedWork();
        // The work is queued but no frame has run it, so Send must still be blocking its thread.
        // Joining before the step would deadlock, as only this thread can run the work.
        Assert.True(sender.IsAlive);
        host.Step();
        sender.Join();
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }

    [Fact]
    public void The_context_is_current_only_while_frames_run_and_work_left_at_disposal_is_dropped()
    {
        using var log = new CapturingLogSink();
        var outside = SynchronizationContext.Current;
        SynchronizationContext? inside = null;
        host.Runtime.Hooks.Add(LoopPhase.Update, () => inside = SynchronizationContext.Current);
        host.Step();
        Assert.Same(host.Runtime.Tasks.Context, inside);
        // The step puts back whatever context the thread had before it.
        Assert.Same(outside, SynchronizationContext.Current);

        var context = host.Runtime.Tasks.Context;
        var ran = false;
        // Posted from another thread and never stepped, so the work is still queued when the host
        // is disposed.
        var worker = new Thread(() => context.Post(_ => ran = true, null));
        worker.Start();
        worker.Join();
        host.Dispose();
        using var next = new TestHost();
        next.Step(2);
        Assert.False(ran);
        context.Post(_ => ran = true, null); // a stopped context takes nothing
        Assert.Equal(0, context.PendingCount);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_runtime_made_on_the_main_thread_installs_its_context_there_until_disposed()
    {
        // Ends the fixture's own runtime first, so that outside is the thread's context without
        // it; the class's Dispose calls the host's Dispose once more afterwards.
        host.Dispose();
        var outside = SynchronizationContext.Current;
        var runtime = new Runtime();
        try
        {
            Assert.Same(runtime.Tasks.Context, SynchronizationContext.Current);
        }
        finally
        {
            // Disposal sits in finally so that a failed assertion doesn't leave this runtime's
            // context installed on the test thread.
            runtime.Dispose();
        }
        Assert.Same(outside, SynchronizationContext.Current);
    }
}
