using System.Diagnostics.CodeAnalysis;
using Autofac;

namespace Engine.Injection;

/// <summary>
/// The resolver handed to factories and to injection of constructed objects: while the call runs it resolves through
/// the resolve operation in progress (so cycles through factories are detected); afterwards it is the scope itself.
/// </summary>
internal sealed class ContextResolver : IResolver
{
    private readonly DependencyScope scope;
    private IComponentContext? context;

    public ContextResolver(DependencyScope scope, IComponentContext context)
    {
        this.scope = scope;
        this.context = context;
    }

    public string Name => scope.Name;

    public void End() => context = null;

    public object Resolve(Type service)
    {
        var active = context;
        if (active is null) return scope.Resolve(service);
        try { return active.Resolve(service); }
        catch (Autofac.Core.Registration.ComponentNotRegisteredException) { throw DependencyScope.Missing(service, scope.Name); }
    }

    public bool TryResolve(Type service, [NotNullWhen(true)] out object? instance)
    {
        var active = context;
        if (active is null) return scope.TryResolve(service, out instance);
        return active.TryResolve(service, out instance);
    }

    public bool IsRegistered(Type service) => context?.IsRegistered(service) ?? scope.IsRegistered(service);

    public void Inject(object target) => Injector.Inject(target, this);

    public DependencyScope CreateScope(Action<ScopeBuilder>? configure = null, string? name = null) => scope.CreateScope(configure, name);
}
