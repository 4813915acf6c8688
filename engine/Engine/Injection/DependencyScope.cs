/*
 * Turns a builder's registrations into an Autofac container, or into a nested lifetime scope for a
 * child, and serves resolutions from it. Both ways of building call Apply to register and then
 * Start to run callbacks and entry points; the container field has to be assigned between the two,
 * because started code resolves through it. Resolve and TryResolve look in the shared cache, push
 * onto the per-thread stack that catches cycles, ask Autofac and remember shared results. User
 * code may dispose the scope at nearly any step, so the disposed flag is tested again between
 * callbacks, entry points and ticks.
 */
using System.Diagnostics.CodeAnalysis;
using Autofac;
using Autofac.Core;
using Autofac.Core.Registration;
using Engine.Logging;
using Engine.Loop;

namespace Engine.Injection;

/// <summary>
/// A built dependency scope (on an Autofac lifetime scope): it resolves its own registrations and its parent's,
/// injects objects and creates child scopes.
/// <para>
/// Building runs, in this order: the container is created; the build callbacks run with the scope, in
/// registration order; every entry point is resolved (constructed) in registration order; then
/// <see cref="IInitializable.Initialize"/> on all of them, <see cref="IStartable.Start"/> on all of them,
/// <see cref="IAsyncStartable.StartAsync"/> on all of them; <see cref="ITickable.Tick"/> runs every frame from the
/// frame after the build (at <see cref="LoopPhase.Update"/> of the running engine). A failing callback or entry
/// point is logged and the others go on.
/// </para>
/// <para>
/// Disposing stops the tickers, cancels the async starts, disposes the child scopes (last created first) and then
/// what the scope constructed (singletons and transients it resolved; instances given to it are not its own).
/// A parent disposes its children with itself.
/// </para>
/// </summary>
public sealed class DependencyScope : IResolver, IDisposable
{
    private readonly List<DependencyScope> children = [];
    /// <summary>
    /// Dispose cancels this source but does not dispose it, so the token can still be read from a
    /// disposed scope.
    /// </summary>
    private readonly CancellationTokenSource cancellation = new();
    // objects of shared registrations (singletons, instances) resolved from this scope: they never change for it
    private readonly Dictionary<Type, object> shared = [];
    // the resolutions in progress on this thread across scopes, to catch cycles through constructors that resolve
    [ThreadStatic] private static List<(DependencyScope Scope, Type Service)>? resolving;
    /// <summary>
    /// With 64 resolutions in progress the next one is refused. This ends chains that never repeat
    /// a scope and service pair with a catchable exception, where a stack overflow would end the
    /// process.
    /// </summary>
    private const int MaxNestedResolutions = 64;
    /// <summary>
    /// Null until Build or CreateScope assigns it. Dispose leaves it set, so the disposed flag, not
    /// this field, tells whether the scope is usable.
    /// </summary>
    private ILifetimeScope? container;
    private ITickable[] tickables = [];
    /// <summary>
    /// The runtime that holds the hook, kept so that Dispose removes the hook from that one even if
    /// another runtime is current by then.
    /// </summary>
    private Runtime? tickRuntime;
    /// <summary>
    /// The delegate given to the loop, kept for its removal; null while nothing is hooked.
    /// </summary>
    private Action? tickHook;
    private int builtFrame;
    private bool disposed;

    private DependencyScope(DependencyScope? parent, string name)
    {
        Parent = parent;
        Name = name;
    }

    public string Name { get; }

    public DependencyScope? Parent { get; }

    public bool IsDisposed => disposed;

    /// <summary>Cancelled when the scope is disposed (the token given to async starts).</summary>
    public CancellationToken Cancellation => cancellation.Token;

    /// <summary>The scopes created from this one that are still alive.</summary>
    public IReadOnlyList<DependencyScope> Children => children;

    /// <summary>Raised once when the scope has been disposed.</summary>
    public event Action<DependencyScope>? Disposed;

    private ILifetimeScope Container => container ?? throw new InvalidOperationException($"Scope '{Name}' is not built yet.");

    /// <summary>Builds a root scope (no parent).</summary>
    public static DependencyScope Build(ScopeBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        var scope = new DependencyScope(null, builder.Name);
        var autofac = new ContainerBuilder();
        scope.Apply(autofac, builder);
        scope.container = autofac.Build();
        // Comes after the container is assigned: callbacks and entry points that resolve earlier
        // would hit the "not built yet" exception.
        scope.Start(builder);
        return scope;
    }

    /// <summary>Builds a child scope from a prepared builder.</summary>
    public DependencyScope CreateScope(ScopeBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ThrowIfDisposed(null);
        var scope = new DependencyScope(this, builder.Name);
        // Autofac runs the configuration action inside this call, so Apply works while the child's
        // container is still null and may only register, not resolve.
        scope.container = Container.BeginLifetimeScope(scope, autofac => scope.Apply(autofac, builder));
        // Listed before it starts, so that a callback disposing the parent also disposes this
        // child, and a child disposing itself while starting finds its entry to remove.
        children.Add(scope);
        scope.Start(builder);
        return scope;
    }

    /// <summary>
    /// The configure action runs before any scope exists, so an exception from it leaves nothing to
    /// clean up. Without a name, a child of "game" is called "game/child"; siblings may share that
    /// name.
    /// </summary>
    public DependencyScope CreateScope(Action<ScopeBuilder>? configure = null, string? name = null)
    {
        var builder = new ScopeBuilder(name ?? Name + "/child");
        configure?.Invoke(builder);
        return CreateScope(builder);
    }

    public object Resolve(Type service)
    {
        ArgumentNullException.ThrowIfNull(service);
        ThrowIfDisposed(service);
        if (shared.TryGetValue(service, out var known)) return known;
        // Called outside the try because Enter pushes nothing when it throws; the finally below
        // would otherwise remove an outer resolution's entry.
        var stack = Enter(service);
        object instance;
        // The not-registered exception derives from the general resolution exception, so its catch
        // has to come first.
        try { instance = Container.Resolve(service); }
        catch (ComponentNotRegisteredException) { throw Missing(service, Name); }
        catch (DependencyResolutionException e) { throw Wrap(service, e); }
        finally { stack.RemoveAt(stack.Count - 1); }
        Remember(service, instance);
        return instance;
    }

    /// <summary>
    /// Pushes this scope and service on the thread's stack and returns it; the caller must remove
    /// the last entry when done. The same service in another scope is no cycle, as a child's
    /// factory may ask the parent for the type it replaces.
    /// </summary>
    private List<(DependencyScope Scope, Type Service)> Enter(Type service)
    {
        var stack = resolving ??= [];
        var repeated = -1;
        for (var i = 0; i < stack.Count; i++)
        {
            if (ReferenceEquals(stack[i].Scope, this) && stack[i].Service == service)
            {
                repeated = i;
                break;
            }
        }
        if (repeated >= 0 || stack.Count >= MaxNestedResolutions)
        {
            // Names the whole stack, not just the loop: with X, A and B in progress, entering A
            // again gives "X -> A -> B -> A".
            var chain = new List<string>(stack.Count + 1);
            foreach (var (_, type) in stack) chain.Add(TypeNames.Of(type));
            chain.Add(TypeNames.Of(service));
            var path = string.Join(" -> ", chain);
            // Wrap recognises this exception by its first words, "Circular dependency", so the two
            // texts must change together.
            throw new ResolutionException(repeated >= 0
                ? $"Circular dependency while resolving {TypeNames.Of(service)} in scope '{Name}': {path}."
                : $"Resolutions nested more than {MaxNestedResolutions} deep while resolving {TypeNames.Of(service)} in scope '{Name}': {path}.");
        }
        stack.Add((this, service));
        return stack;
    }

    private void Remember(Type service, object instance)
    {
        // A constructor may have disposed the scope during the resolution; storing now would
        // refill the cache that Dispose cleared.
        if (disposed) return;
        // Transients stay out of the cache, or later calls would get the first instance again in
        // place of a new one.
        if (Container.ComponentRegistry.TryGetRegistration(new TypedService(service), out var registration)
            && registration.Sharing == InstanceSharing.Shared)
            shared[service] = instance;
    }

    /// <summary>
    /// False means the service is not registered. A registered service that cannot be constructed
    /// still throws, as does a disposed scope.
    /// </summary>
    public bool TryResolve(Type service, [NotNullWhen(true)] out object? instance)
    {
        ArgumentNullException.ThrowIfNull(service);
        ThrowIfDisposed(service);
        if (shared.TryGetValue(service, out var known))
        {
            instance = known;
            return true;
        }
        bool found;
        var stack = Enter(service);
        try { found = Container.TryResolve(service, out instance); }
        catch (DependencyResolutionException e) { throw Wrap(service, e); }
        finally { stack.RemoveAt(stack.Count - 1); }
        if (found) Remember(service, instance!);
        return found;
    }

    /// <summary>
    /// Answers false on a disposed scope, where resolving throws.
    /// </summary>
    public bool IsRegistered(Type service) => !disposed && Container.IsRegistered(service);

    public void Inject(object target) => Injector.Inject(target, this);

    public override string ToString() => $"scope '{Name}'";

    public void Dispose()
    {
        if (disposed) return;
        // Set before any other step, so a repeated call from a child, a disposed service or a
        // handler returns at once.
        disposed = true;
        if (tickHook != null)
        {
            tickRuntime?.Hooks.Remove(LoopPhase.Update, tickHook);
            tickHook = null;
        }
        // Cancel gathers exceptions from token callbacks into an AggregateException. It runs
        // before the container is disposed, so async starts are told to stop while their services
        // still exist.
        try { cancellation.Cancel(); }
        catch (AggregateException e) { Log.Exception(e, $"While cancelling the starts of scope '{Name}'"); }
        shared.Clear();
        var ownChildren = children.ToArray();
        children.Clear();
        // Children go before this scope's container, since what they dispose may still use
        // services of the parent.
        for (var i = ownChildren.Length - 1; i >= 0; i--) ownChildren[i].Dispose();
        try { container?.Dispose(); }
        catch (Exception e) { Log.Exception(e, $"While disposing scope '{Name}'"); }
        // Skipped when the parent is being disposed itself: it has already emptied its list.
        if (Parent is { disposed: false }) Parent.children.Remove(this);
        try { Disposed?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, $"A disposal handler of scope '{Name}' failed"); }
    }

    internal static ResolutionException Missing(Type service, string scopeName) =>
        new($"No registration for {TypeNames.Of(service)} in scope '{scopeName}'.");

    /// <summary>
    /// Walks the chain of inner exceptions and picks the most telling message: first a cycle
    /// reported by Autofac, then one reported by Enter, then the outermost ResolutionException, and
    /// last the innermost exception, which is the root cause.
    /// </summary>
    private ResolutionException Wrap(Type service, DependencyResolutionException exception)
    {
        string? cycle = null;
        ResolutionException? ours = null;
        Exception innermost = exception;
        for (Exception? e = exception; e != null; e = e.InnerException)
        {
            innermost = e;
            // Depends on the wording of Autofac's message; without a match a cycle is reported as
            // an ordinary failure.
            if (cycle is null && e.Message.Contains("Circular component dependency detected", StringComparison.Ordinal)) cycle = e.Message;
            if (ours is null && e is ResolutionException r) ours = r;
        }
        if (cycle != null)
        {
            var colon = cycle.IndexOf(':', StringComparison.Ordinal);
            // Keeps what follows the first colon, without the final full stop: "…detected: A -> B
            // -> A." becomes "A -> B -> A". A message without a colon is used whole.
            var path = colon < 0 ? cycle : cycle[(colon + 1)..].Trim().TrimEnd('.');
            return new ResolutionException($"Circular dependency while resolving {TypeNames.Of(service)} in scope '{Name}': {path}.", exception);
        }
        // a cycle found by a nested resolution keeps its own message, which shows the whole chain
        if (ours != null && ours.Message.StartsWith("Circular dependency", StringComparison.Ordinal)) return new ResolutionException(ours.Message, exception);
        var reason = (ours ?? innermost).Message;
        return new ResolutionException($"Cannot resolve {TypeNames.Of(service)} in scope '{Name}': {reason}", exception);
    }

    private void ThrowIfDisposed(Type? service)
    {
        if (!disposed) return;
        throw new ObjectDisposedException(Name, service is null
            ? $"Scope '{Name}' is disposed."
            : $"Scope '{Name}' is disposed; cannot resolve {TypeNames.Of(service)}.");
    }

    private void Apply(ContainerBuilder autofac, ScopeBuilder builder)
    {
        // Each scope registers itself, so a resolver requested in a child is the child, not its
        // parent. External ownership keeps the container from disposing the scope that owns it.
        autofac.RegisterInstance(this).As<IResolver>().As<DependencyScope>().ExternallyOwned();
        var registrations = builder.Registrations;
        for (var i = 0; i < registrations.Count; i++) Apply(autofac, registrations[i]);
    }

    private void Apply(ContainerBuilder autofac, Registration registration)
    {
        var services = registration.Services;
        var types = new Type[services.Count];
        for (var i = 0; i < types.Length; i++) types[i] = services[i];
        switch (registration.Kind)
        {
            case RegistrationKind.Instance:
            {
                var r = autofac.RegisterInstance(registration.Instance!).As(types).ExternallyOwned();
                // The registration object serves as a key, so Start can resolve exactly this entry
                // point even when several registrations share a service type.
                if (registration.IsEntryPoint) r.Keyed(registration, typeof(object));
                break;
            }
            case RegistrationKind.Type:
            {
                var r = autofac.RegisterType(registration.ImplementationType).As(types);
                if (registration.Lifetime == Lifetime.Singleton) r.SingleInstance(); else r.InstancePerDependency();
                if (registration.IsExternallyOwned) r.ExternallyOwned();
                if (!InjectionInfo.Of(registration.ImplementationType).IsEmpty)
                {
                    // Runs after construction and before the instance is handed out. Resolving
                    // through the activation's context keeps injected members within the same
                    // resolve operation, where Autofac can see cycles.
                    r.OnActivating(e =>
                    {
                        var resolver = new ContextResolver(this, e.Context);
                        try { Injector.Inject(e.Instance, resolver); }
                        finally { resolver.End(); }
                    });
                }
                if (registration.IsEntryPoint) r.Keyed(registration, typeof(object));
                break;
            }
            case RegistrationKind.Factory:
            {
                var factory = registration.Factory!;
                var resultType = registration.ImplementationType;
                // Factory results get no member injection here, unlike constructed types; a
                // factory can call Inject on the resolver it receives.
                var r = autofac.Register(c =>
                {
                    var resolver = new ContextResolver(this, c);
                    object? result;
                    try { result = factory(resolver); }
                    finally { resolver.End(); }
                    return result ?? throw new ResolutionException($"The factory of {TypeNames.Of(resultType)} in scope '{Name}' returned nothing.");
                }).As(types);
                if (registration.Lifetime == Lifetime.Singleton) r.SingleInstance(); else r.InstancePerDependency();
                if (registration.IsExternallyOwned) r.ExternallyOwned();
                if (registration.IsEntryPoint) r.Keyed(registration, typeof(object));
                break;
            }
        }
    }

    private void Start(ScopeBuilder builder)
    {
        // Runs ahead of the build callbacks and is not guarded: its exception reaches the caller
        // of Build or CreateScope, while those of the callbacks are logged.
        builder.ContainerCreated?.Invoke(this);
        var callbacks = builder.BuildCallbacks;
        for (var i = 0; i < callbacks.Count; i++)
        {
            if (disposed) return;
            try { callbacks[i](this); }
            catch (Exception e) { Log.Exception(e, $"A build callback of scope '{Name}' failed"); }
        }
        var entryPoints = new List<object>();
        var registrations = builder.Registrations;
        for (var i = 0; i < registrations.Count; i++)
        {
            if (!registrations[i].IsEntryPoint || disposed) continue;
            // Entry points that fail here are not added to the list, so the later stages skip
            // them. All are constructed before the first Initialize, which can therefore rely on
            // the others existing.
            try { entryPoints.Add(Container.ResolveKeyed<object>(registrations[i])); }
            catch (DependencyResolutionException e)
            {
                Log.Exception(Wrap(registrations[i].ImplementationType, e), $"Cannot create entry point {TypeNames.Of(registrations[i].ImplementationType)} of scope '{Name}'");
            }
            catch (Exception e) { Log.Exception(e, $"Cannot create entry point {TypeNames.Of(registrations[i].ImplementationType)} of scope '{Name}'"); }
        }
        foreach (var entry in entryPoints)
        {
            if (disposed) return;
            if (entry is not IInitializable initializable) continue;
            try { initializable.Initialize(); }
            catch (Exception e) { Log.Exception(e, $"Initializing {TypeNames.Of(entry.GetType())} of scope '{Name}' failed"); }
        }
        foreach (var entry in entryPoints)
        {
            if (disposed) return;
            if (entry is not IStartable startable) continue;
            try { startable.Start(); }
            catch (Exception e) { Log.Exception(e, $"Starting {TypeNames.Of(entry.GetType())} of scope '{Name}' failed"); }
        }
        foreach (var entry in entryPoints)
        {
            if (disposed) return;
            // Returns at the first await that has to wait, so the async starts overlap and the
            // build does not wait for them.
            if (entry is IAsyncStartable startable) RunAsyncStart(startable);
        }
        var ticking = new List<ITickable>();
        foreach (var entry in entryPoints) if (entry is ITickable tickable) ticking.Add(tickable);
        if (ticking.Count == 0 || disposed) return;
        tickables = [.. ticking];
        tickRuntime = Runtime.CurrentOrNull;
        if (tickRuntime is null)
        {
            Log.Warning($"Scope '{Name}' has tickable entry points but no engine runs; they will not tick.");
            return;
        }
        // Lets Tick skip the frame of the build: a scope built in frame 120 first ticks in frame
        // 121, even if the Update phase of frame 120 is still to come.
        builtFrame = tickRuntime.Time.FrameCount;
        tickHook = Tick;
        tickRuntime.Hooks.Add(LoopPhase.Update, tickHook);
    }

    /// <summary>
    /// Nothing awaits an async void method, and an exception leaving it could end the process, so
    /// all are caught here. Cancellation is silent only when this scope's token caused it; any
    /// other is logged as a failure.
    /// </summary>
    private async void RunAsyncStart(IAsyncStartable startable)
    {
        var token = cancellation.Token;
        try { await startable.StartAsync(token); }
        catch (OperationCanceledException) when (token.IsCancellationRequested) { }
        catch (Exception e) { Log.Exception(e, $"Starting {TypeNames.Of(startable.GetType())} of scope '{Name}' failed"); }
    }

    private void Tick()
    {
        if (disposed || tickRuntime!.Time.FrameCount == builtFrame) return;
        var list = tickables;
        for (var i = 0; i < list.Length; i++)
        {
            // Tested for each tickable, because the one before may have disposed the scope and
            // with it the services the rest use.
            if (disposed) return;
            try { list[i].Tick(); }
            catch (Exception e) { Log.Exception(e, $"Ticking {TypeNames.Of(list[i].GetType())} of scope '{Name}' failed"); }
        }
    }
}
