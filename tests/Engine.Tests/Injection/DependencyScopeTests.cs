using Engine.Injection;
using Engine.Logging;
using Engine.Loop;

namespace Engine.Tests.Injection;

public sealed class DependencyScopeTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    public interface IGreeter { string Greet(); }

    public sealed class Greeter : IGreeter
    {
        public string Greet() => "hello";
    }

    public sealed class Counter
    {
        public int Count;
    }

    public sealed class UsesGreeter(IGreeter greeter, Counter counter)
    {
        public IGreeter Greeter { get; } = greeter;
        public Counter Counter { get; } = counter;
    }

    public interface IArgument;

    public sealed class Argument : IArgument;

    [Fact]
    public void Child_scope_resolves_the_parents_services_and_its_own_extra_registrations()
    {
        var parentBuilder = new ScopeBuilder("game");
        parentBuilder.Register<Greeter>(Lifetime.Singleton).As<IGreeter>();
        parentBuilder.Register<Counter>(Lifetime.Transient);
        using var parent = DependencyScope.Build(parentBuilder);

        var extra = new Counter { Count = 7 };
        var argument = new Argument();
        using var child = parent.CreateScope(b =>
        {
            b.RegisterInstance(extra);
            b.RegisterArguments([argument, null]);
            b.Register<UsesGreeter>(Lifetime.Singleton);
        }, "modal");

        var user = child.Resolve<UsesGreeter>();
        Assert.Same(parent.Resolve<IGreeter>(), user.Greeter);
        Assert.Same(extra, user.Counter);
        Assert.Same(argument, child.Resolve<Argument>());
        Assert.Same(argument, child.Resolve<IArgument>());
        Assert.Same(child, child.Resolve<IResolver>());
        Assert.Same(parent, parent.Resolve<IResolver>());
        Assert.False(parent.IsRegistered<Argument>());
        Assert.NotSame(parent.Resolve<Counter>(), parent.Resolve<Counter>());
    }

    [Fact]
    public void A_singleton_is_one_per_scope_that_registers_it()
    {
        using var root = DependencyScope.Build(new ScopeBuilder("root"));
        using var first = root.CreateScope(b => b.Register<Counter>(Lifetime.Singleton));
        using var second = root.CreateScope(b => b.Register<Counter>(Lifetime.Singleton));
        using var grandChild = first.CreateScope();

        Assert.Same(first.Resolve<Counter>(), first.Resolve<Counter>());
        Assert.Same(first.Resolve<Counter>(), grandChild.Resolve<Counter>());
        Assert.NotSame(first.Resolve<Counter>(), second.Resolve<Counter>());
    }

    [Fact]
    public void Instances_answer_their_run_time_type_and_on_request_their_interfaces()
    {
        IGreeter greeter = new Greeter();
        var builder = new ScopeBuilder();
        builder.RegisterInstance(greeter);
        using var plain = DependencyScope.Build(builder);
        Assert.Same(greeter, plain.Resolve<Greeter>());
        Assert.False(plain.IsRegistered<IGreeter>());

        var both = new ScopeBuilder();
        both.RegisterInstance(greeter).AsSelf().AsImplementedInterfaces();
        using var scope = DependencyScope.Build(both);
        Assert.Same(greeter, scope.Resolve<Greeter>());
        Assert.Same(greeter, scope.Resolve<IGreeter>());
    }

    [Fact]
    public void A_factory_receives_the_resolver_and_runs_only_when_resolved()
    {
        var calls = 0;
        var builder = new ScopeBuilder("ui");
        builder.Register<Counter>(Lifetime.Transient);
        builder.Register(r => new UsesGreeter(new Greeter(), r.Resolve<Counter>()) { }, Lifetime.Singleton).As<UsesGreeter>();
        builder.Register<IGreeter>(r =>
        {
            calls++;
            Assert.Equal("ui", r.Name);
            return new Greeter();
        }, Lifetime.Singleton);
        using var scope = DependencyScope.Build(builder);

        Assert.Equal(0, calls);
        Assert.Same(scope.Resolve<IGreeter>(), scope.Resolve<IGreeter>());
        Assert.Equal(1, calls);
        Assert.NotNull(scope.Resolve<UsesGreeter>().Counter);
    }

    public sealed class Needy(Counter counter)
    {
        public Counter Counter { get; } = counter;
    }

    public sealed class Missing;

    [Fact]
    public void A_missing_registration_names_the_type_and_the_scope()
    {
        var builder = new ScopeBuilder("game");
        builder.Register<Needy>(Lifetime.Transient);
        using var scope = DependencyScope.Build(builder);

        var direct = Assert.Throws<ResolutionException>(() => scope.Resolve<Missing>());
        Assert.Equal("No registration for Engine.Tests.Injection.DependencyScopeTests.Missing in scope 'game'.", direct.Message);

        var nested = Assert.Throws<ResolutionException>(() => scope.Resolve<Needy>());
        Assert.StartsWith("Cannot resolve Engine.Tests.Injection.DependencyScopeTests.Needy in scope 'game':", nested.Message);
        Assert.Contains("Counter", nested.Message);

        Assert.False(scope.TryResolve<Missing>(out _));
    }

    public sealed class Egg(Chicken chicken)
    {
        public Chicken Chicken { get; } = chicken;
    }

    public sealed class Chicken(Egg egg)
    {
        public Egg Egg { get; } = egg;
    }

    public sealed class Snake(Snake self)
    {
        public Snake Self { get; } = self;
    }

    [Fact]
    public void A_cycle_is_reported_with_its_path_not_a_stack_overflow()
    {
        var builder = new ScopeBuilder("scene");
        builder.Register<Egg>(Lifetime.Singleton);
        builder.Register<Chicken>(Lifetime.Transient);
        using var scope = DependencyScope.Build(builder);

        var e = Assert.Throws<ResolutionException>(() => scope.Resolve<Egg>());
        Assert.StartsWith("Circular dependency while resolving Engine.Tests.Injection.DependencyScopeTests.Egg in scope 'scene':", e.Message);
        Assert.Contains("Chicken", e.Message);
    }

    [Fact]
    public void A_cycle_through_factories_is_reported_too()
    {
        var builder = new ScopeBuilder("scene");
        builder.Register(r => new Egg(r.Resolve<Chicken>()), Lifetime.Transient);
        builder.Register(r => new Chicken(r.Resolve<Egg>()), Lifetime.Transient);
        using var scope = DependencyScope.Build(builder);

        var e = Assert.Throws<ResolutionException>(() => scope.Resolve<Chicken>());
        Assert.StartsWith("Circular dependency while resolving Engine.Tests.Injection.DependencyScopeTests.Chicken in scope 'scene':", e.Message);
    }

    [Fact]
    public void Registering_under_a_service_the_type_does_not_implement_fails_at_once()
    {
        var builder = new ScopeBuilder();
        var e = Assert.Throws<ArgumentException>(() => builder.Register<Counter>(Lifetime.Singleton).As<IGreeter>());
        Assert.StartsWith("Engine.Tests.Injection.DependencyScopeTests.Counter cannot be registered as Engine.Tests.Injection.DependencyScopeTests.IGreeter", e.Message);
        Assert.Throws<InvalidOperationException>(() => builder.Register<Counter>(Lifetime.Transient).AsEntryPoint());
    }

    [Fact]
    public void Disposing_a_parent_disposes_its_children_and_what_they_own_but_not_instances()
    {
        var owned = new List<string>();
        var parentBuilder = new ScopeBuilder("parent");
        parentBuilder.Register(_ => new Probe("parent single", owned), Lifetime.Singleton);
        var parent = DependencyScope.Build(parentBuilder);
        var given = new Probe("instance", owned);
        var child = parent.CreateScope(b =>
        {
            b.RegisterInstance(given);
            b.Register(_ => new Disposer("child single", owned), Lifetime.Singleton);
        });
        parent.Resolve<Probe>();
        child.Resolve<Disposer>();
        child.Resolve<Probe>();

        parent.Dispose();

        Assert.True(child.IsDisposed);
        Assert.Equal(["child single", "parent single"], owned);
        Assert.Throws<ObjectDisposedException>(() => child.Resolve<Probe>());
    }

    [Fact]
    public void A_child_disposed_on_request_leaves_its_parent()
    {
        using var parent = DependencyScope.Build(new ScopeBuilder());
        var child = parent.CreateScope();
        Assert.Single(parent.Children);
        child.Dispose();
        Assert.Empty(parent.Children);
        Assert.False(parent.IsDisposed);
    }

    public sealed class Probe(string name, List<string> disposed) : IDisposable
    {
        public void Dispose() => disposed.Add(name);
    }

    public sealed class Disposer(string name, List<string> disposed) : IDisposable
    {
        public void Dispose() => disposed.Add(name);
    }

    public sealed class Keeper(IResolver resolver)
    {
        public IResolver Resolver { get; } = resolver;
    }

    [Fact]
    public void A_resolver_kept_by_a_factory_result_resolves_from_its_scope_later()
    {
        var builder = new ScopeBuilder("tutorial");
        builder.Register(r => new Keeper(r), Lifetime.Singleton);
        using var scope = DependencyScope.Build(builder);
        var keeper = scope.Resolve<Keeper>();
        using var child = scope.CreateScope(b => b.RegisterInstance(new Counter { Count = 2 }));

        Assert.Equal("tutorial", keeper.Resolver.Name);
        Assert.Same(keeper, keeper.Resolver.Resolve<Keeper>());
        Assert.False(keeper.Resolver.IsRegistered<Counter>());
        Assert.Equal(2, keeper.Resolver.CreateScope(b => b.RegisterInstance(new Counter { Count = 2 })).Resolve<Counter>().Count);
        Assert.Same(child, child.Resolve<IResolver>());
    }

    public sealed class StartedInstance : IStartable, IDisposable
    {
        public bool Started { get; private set; }
        public bool Disposed { get; private set; }
        public void Start() => Started = true;
        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void An_instance_entry_point_is_started_but_left_to_its_owner()
    {
        var instance = new StartedInstance();
        var builder = new ScopeBuilder();
        builder.RegisterInstance(instance).AsEntryPoint();
        DependencyScope.Build(builder).Dispose();
        Assert.True(instance.Started);
        Assert.False(instance.Disposed);
    }

    public sealed class Locator
    {
        public Locator(IResolver resolver) => Found = resolver.Resolve<LocatorFriend>();
        public LocatorFriend Found { get; }
    }

    public sealed class LocatorFriend(Locator locator)
    {
        public Locator Locator { get; } = locator;
    }

    [Fact]
    public void A_cycle_through_resolutions_made_inside_a_constructor_is_reported()
    {
        var builder = new ScopeBuilder("game");
        builder.Register<Locator>(Lifetime.Singleton);
        builder.Register<LocatorFriend>(Lifetime.Transient);
        using var scope = DependencyScope.Build(builder);

        var e = Assert.Throws<ResolutionException>(() => scope.Resolve<Locator>());
        const string Prefix = "Engine.Tests.Injection.DependencyScopeTests.";
        Assert.Equal($"Circular dependency while resolving {Prefix}LocatorFriend in scope 'game': {Prefix}Locator -> {Prefix}LocatorFriend -> {Prefix}LocatorFriend.", e.Message);
    }
}
