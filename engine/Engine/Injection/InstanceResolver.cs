using System.Diagnostics.CodeAnalysis;

namespace Engine.Injection;

/// <summary>
/// Answers as a child scope holding one object would: the object under its run-time type (and one more service type,
/// when given), itself as <see cref="IResolver"/>, every other service from the parent. It builds no scope for that,
/// so objects made many times (a window's rows, the head-up quests, the world messages' indicators) cost nothing to
/// inject; a real child scope is built only when one asks for more than a service: to inject a plain object, for a
/// child scope, or for the <see cref="DependencyScope"/> itself. Disposing it disposes that scope, if there is one.
/// </summary>
public class InstanceResolver : IResolver, IDisposable
{
    private readonly IResolver parent;
    private readonly object instance;
    private readonly Type? alsoAs;
    private DependencyScope? scope;

    public InstanceResolver(IResolver parent, object instance, string name, Type? alsoAs = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(instance);
        if (alsoAs != null && !alsoAs.IsInstanceOfType(instance))
            throw new ArgumentException($"The held {TypeNames.Of(instance.GetType())} is no {TypeNames.Of(alsoAs)}.", nameof(alsoAs));
        this.parent = parent;
        this.instance = instance;
        this.alsoAs = alsoAs;
        Name = name;
    }

    public string Name { get; }

    public object Resolve(Type service) => TryResolveOwn(service, out var own) ? own : parent.Resolve(service);

    public bool TryResolve(Type service, [NotNullWhen(true)] out object? found) =>
        TryResolveOwn(service, out found) || parent.TryResolve(service, out found);

    public bool IsRegistered(Type service) => Holds(service) || service == typeof(DependencyScope) || parent.IsRegistered(service);

    public void Inject(object target) => Scope.Inject(target);

    public DependencyScope CreateScope(Action<ScopeBuilder>? configure = null, string? name = null) => Scope.CreateScope(configure, name);

    public void Dispose()
    {
        scope?.Dispose();
        GC.SuppressFinalize(this);
    }

    public override string ToString() => $"'{Name}' (holding a {TypeNames.Of(instance.GetType())})";

    private DependencyScope Scope => scope ??= parent.CreateScope(builder =>
    {
        var registration = builder.RegisterInstance(instance);
        if (alsoAs != null) registration.AsSelf().As(alsoAs);
    }, Name);

    private bool Holds(Type service) => service == instance.GetType() || service == typeof(IResolver) || service == alsoAs;

    private bool TryResolveOwn(Type service, [NotNullWhen(true)] out object? found)
    {
        found = service == typeof(IResolver) ? this
            : service == typeof(DependencyScope) ? Scope
            : Holds(service) ? instance
            : null;
        return found != null;
    }
}
