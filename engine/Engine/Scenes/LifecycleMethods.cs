/*
 * Finds by reflection, and caches per type, which per-frame methods a behaviour overrides, so that
 * instances of one type share the result through Behaviour.Methods.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Scenes;

/// <summary>Which per-frame methods a behaviour type overrides, found once per type.</summary>
internal sealed class LifecycleMethods
{
    private static readonly ConcurrentDictionary<Type, LifecycleMethods> Cache = new();

    private LifecycleMethods(Type type)
    {
        HasUpdate = Overrides(type, "Update");
        HasLateUpdate = Overrides(type, "LateUpdate");
        HasFixedUpdate = Overrides(type, "FixedUpdate");
    }

    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }
    public bool HasFixedUpdate { get; }

    public static LifecycleMethods Of(Type type) => Cache.GetOrAdd(type, static t => new LifecycleMethods(t));

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // A method that hides Update with "new" is its own base definition and fails the first
        // test; an override inherited from an intermediate class passes both.
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
