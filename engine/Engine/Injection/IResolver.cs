using System.Diagnostics.CodeAnalysis;

namespace Engine.Injection;

/// <summary>
/// What a built dependency scope offers its users: resolving services, injecting objects and creating child scopes.
/// Typed helpers, hierarchy injection and instantiation with injection are in <see cref="ResolverExtensions"/>.
/// </summary>
public interface IResolver
{
    /// <summary>The scope's name in messages.</summary>
    string Name { get; }

    /// <summary>Resolves <paramref name="service"/>; throws <see cref="ResolutionException"/> naming the type and the scope when it cannot.</summary>
    object Resolve(Type service);

    /// <summary>Resolves <paramref name="service"/> when it is registered here or in a parent; a registered service that fails to build still throws.</summary>
    bool TryResolve(Type service, [NotNullWhen(true)] out object? instance);

    bool IsRegistered(Type service);

    /// <summary>Fills the <see cref="InjectAttribute"/> fields and properties of <paramref name="target"/> and calls its inject methods.</summary>
    void Inject(object target);

    /// <summary>Builds a child scope that sees every service of this one plus the registrations made by <paramref name="configure"/>.</summary>
    DependencyScope CreateScope(Action<ScopeBuilder>? configure = null, string? name = null);
}
