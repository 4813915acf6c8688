using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine.Scenes;

namespace Engine.Injection;

/// <summary>Typed resolution, hierarchy injection and instantiation of templates with injection.</summary>
public static class ResolverExtensions
{
    public static T Resolve<T>(this IResolver resolver) where T : notnull => (T)resolver.Resolve(typeof(T));

    public static bool TryResolve<T>(this IResolver resolver, [NotNullWhen(true)] out T? instance) where T : class
    {
        if (resolver.TryResolve(typeof(T), out var found))
        {
            instance = (T)found;
            return true;
        }
        instance = null;
        return false;
    }

    public static bool IsRegistered<T>(this IResolver resolver) => resolver.IsRegistered(typeof(T));

    /// <summary>A child scope with <paramref name="instance"/> registered under its run-time type.</summary>
    public static DependencyScope CreateScopeWith(this IResolver resolver, object instance, string? name = null) =>
        resolver.CreateScope(builder => builder.RegisterInstance(instance), name);

    /// <summary>A child scope with every argument registered under its run-time type and the interfaces it implements.</summary>
    public static DependencyScope CreateScopeWithArguments(this IResolver resolver, IEnumerable<object?> arguments, string? name = null) =>
        resolver.CreateScope(builder => builder.RegisterArguments(arguments), name);

    /// <summary>Injects every component of <paramref name="root"/> and its whole hierarchy (inactive objects included), each once.</summary>
    public static void InjectHierarchy(this IResolver resolver, SceneObject root) => Injector.InjectHierarchy(root, resolver);

    /// <summary>Clones <paramref name="template"/> under <paramref name="parent"/> and injects the clone's hierarchy before it is activated (so Awake sees its injections).</summary>
    public static SceneObject Instantiate(this IResolver resolver, SceneObject template, Transform? parent = null, Vector3? position = null, Quaternion? rotation = null) =>
        SceneObject.Instantiate(template, parent, position, rotation, clone => Injector.InjectHierarchy(clone, resolver));

    /// <summary>Clones the object of <paramref name="templateComponent"/> with injection and returns the clone's matching component.</summary>
    public static T Instantiate<T>(this IResolver resolver, T templateComponent, Transform? parent = null, Vector3? position = null, Quaternion? rotation = null) where T : Component =>
        SceneObject.Instantiate(templateComponent, parent, position, rotation, clone => Injector.InjectHierarchy(clone, resolver));
}
