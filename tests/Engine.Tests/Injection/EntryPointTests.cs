/*
 * Checks how a scope built by `DependencyScope.Build` runs its registered entry points: the order
 * of their start phases, ticking, disposal, cancelled async starts and failures. The nested
 * classes are the probes. Apart from the one that throws, they write their calls to the static
 * `Calls` list, which the tests compare with an expected sequence. Building a scope starts the
 * entry points, while ticks come only when `host` steps a frame.
 */
using Engine.Injection;
using Engine.Logging;
using Engine.Loop;

namespace Engine.Tests.Injection;

public sealed class EntryPointTests : IDisposable
{
    /// <summary>
    /// Static because the container constructs the probes, which hold no reference to the test
    /// instance. xUnit runs the tests of one class one after another, so they can share the list.
    /// </summary>
    private static readonly List<string> Calls = [];
    private readonly TestHost host = new();

    /// <summary>
    /// xUnit creates a new instance for each test, so every test begins with an empty list.
    /// </summary>
    public EntryPointTests() => Calls.Clear();

    public void Dispose() => host.Dispose();

    public sealed class Everything : IInitializable, IStartable, IAsyncStartable, ITickable, IDisposable
    {
        public Everything() => Calls.Add("Everything.new");
        public void Initialize() => Calls.Add("Everything.Initialize");
        public void Start() => Calls.Add("Everything.Start");

        public ValueTask StartAsync(CancellationToken cancellation)
        {
            Calls.Add("Everything.StartAsync");
            return ValueTask.CompletedTask;
        }

        public void Tick() => Calls.Add("Everything.Tick");
        public void Dispose() => Calls.Add("Everything.Dispose");
    }

    public sealed class Second : IInitializable, IStartable, ITickable
    {
        public Second() => Calls.Add("Second.new");
        public void Initialize() => Calls.Add("Second.Initialize");
        public void Start() => Calls.Add("Second.Start");
        public void Tick() => Calls.Add("Second.Tick");
    }

    public sealed class Waiting : IAsyncStartable
    {
        public TaskCompletionSource Gate { get; } = new();
        public CancellationToken Token { get; private set; }

        public async ValueTask StartAsync(CancellationToken cancellation)
        {
            // Stored before the first await, so the test can read the token while the method is
            // still suspended.
            Token = cancellation;
            Calls.Add("Waiting.StartAsync");
            // No test completes `Gate`, so only cancellation ends this wait. It then throws, and
            // "Waiting.after" is not recorded.
            await Gate.Task.WaitAsync(cancellation);
            Calls.Add("Waiting.after");
        }
    }

    [Fact]
    public void Entry_points_start_in_the_documented_order_after_the_build_and_tick_from_the_next_frame()
    {
        var builder = new ScopeBuilder("game");
        builder.RegisterEntryPoint<Everything>();
        builder.RegisterEntryPoint<Second>();
        builder.RegisterBuildCallback(r => Calls.Add($"callback {r.Name}"));
        var scope = DependencyScope.Build(builder);

        // The order goes phase by phase across the entry points, not object by object, and the
        // build callback precedes even the constructors. No tick appears because no frame has run
        // yet.
        Assert.Equal([
            "callback game",
            "Everything.new", "Second.new",
            "Everything.Initialize", "Second.Initialize",
            "Everything.Start", "Second.Start",
            "Everything.StartAsync",
        ], Calls);
        Assert.Same(scope.Resolve<Everything>(), scope.Resolve<Everything>());

        Calls.Clear();
        host.Step(2);
        Assert.Equal(["Everything.Tick", "Second.Tick", "Everything.Tick", "Second.Tick"], Calls);

        Calls.Clear();
        scope.Dispose();
        // A frame after disposal shows that ticking has stopped: a leftover tick would follow
        // "Everything.Dispose" in the list.
        host.Step();
        Assert.Equal(["Everything.Dispose"], Calls);
    }

    [Fact]
    public void Disposing_the_scope_cancels_async_starts_quietly()
    {
        using var log = new CapturingLogSink();
        var builder = new ScopeBuilder("ui");
        builder.RegisterEntryPoint<Waiting>();
        var scope = DependencyScope.Build(builder);
        var waiting = scope.Resolve<Waiting>();

        Assert.False(waiting.Token.IsCancellationRequested);
        scope.Dispose();

        // A default token can never be cancelled, so this also proves that `StartAsync` received a
        // real one.
        Assert.True(waiting.Token.IsCancellationRequested);
        Assert.Equal(["Waiting.StartAsync"], Calls);
        Assert.Empty(log.Exceptions);
    }

    /// <summary>
    /// Throws in two phases, so the test can see that a failed `Initialize` does not keep the
    /// object from being ticked.
    /// </summary>
    public sealed class Broken : IInitializable, ITickable
    {
        public void Initialize() => throw new InvalidOperationException("no config");
        public void Tick() => throw new InvalidOperationException("bad tick");
    }

    [Fact]
    public void A_failing_entry_point_is_logged_and_the_others_go_on()
    {
        using var log = new CapturingLogSink();
        var builder = new ScopeBuilder("scene");
        builder.RegisterEntryPoint<Broken>();
        builder.RegisterEntryPoint<Second>();
        using var scope = DependencyScope.Build(builder);
        host.Step();

        Assert.Equal(["Second.new", "Second.Initialize", "Second.Start", "Second.Tick"], Calls);
        Assert.Contains("Initializing Engine.Tests.Injection.EntryPointTests.Broken of scope 'scene' failed", log.Messages);
        Assert.Contains("Ticking Engine.Tests.Injection.EntryPointTests.Broken of scope 'scene' failed", log.Messages);
    }

    [Fact]
    public void A_scope_built_during_a_frame_ticks_from_the_next_one()
    {
        DependencyScope? scope = null;
        void Build()
        {
            var builder = new ScopeBuilder("late");
            builder.RegisterEntryPoint<Second>();
            scope = DependencyScope.Build(builder);
        }
        host.Runtime.Hooks.Add(LoopPhase.FrameStart, Build);
        host.Step();
        // Removed before the second step, which would otherwise build another scope. Both
        // conversions of `Build` give equal delegates, so the hook is found.
        host.Runtime.Hooks.Remove(LoopPhase.FrameStart, Build);
        Assert.DoesNotContain("Second.Tick", Calls);
        host.Step();
        Assert.Equal("Second.Tick", Calls[^1]);
        scope!.Dispose();
    }
}
