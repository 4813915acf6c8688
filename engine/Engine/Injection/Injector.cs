/*
 * Sets the marked members of an object with services asked from a resolver. Inject follows the
 * member lists of InjectionInfo and lets a failure reach its caller, leaving the members already
 * set as they are. InjectHierarchy collects the components into a pooled list and calls Inject on
 * them, logging failures instead.
 */
using System.Reflection;
using Engine.Logging;
using Engine.Scenes;

namespace Engine.Injection;

/// <summary>Fills <see cref="InjectAttribute"/> members from a resolver, for one object or a whole scene-object hierarchy.</summary>
internal static class Injector
{
    /// <summary>
    /// One pool per thread, created on first use because an initializer on a ThreadStatic field
    /// runs on one thread only. It is a stack of lists since an inject method may itself inject
    /// another hierarchy; that nested call must not touch the list still being looped over.
    /// </summary>
    [ThreadStatic] private static Stack<List<Component>>? listPool;

    public static void Inject(object target, IResolver resolver)
    {
        ArgumentNullException.ThrowIfNull(target);
        var info = InjectionInfo.Of(target.GetType());
        if (info.IsEmpty) return;
        foreach (var field in info.Fields) field.SetValue(target, Resolve(resolver, field.FieldType, target, field.Name));
        foreach (var property in info.Properties) property.SetValue(target, Resolve(resolver, property.PropertyType, target, property.Name));
        var methods = info.Methods;
        for (var m = 0; m < methods.Length; m++)
        {
            var parameters = info.Parameters[m];
            var arguments = parameters.Length == 0 ? [] : new object?[parameters.Length];
            for (var p = 0; p < parameters.Length; p++) arguments[p] = Resolve(resolver, parameters[p], target, methods[m].Name);
            // DoNotWrapExceptions lets the method's own exception out instead of a
            // TargetInvocationException.
            methods[m].Invoke(target, BindingFlags.DoNotWrapExceptions, null, arguments, null);
        }
    }

    /// <summary>
    /// Injects every component of <paramref name="root"/> and its descendants, active or not, each once, depth first.
    /// A component whose injection fails is logged and the others are still injected.
    /// </summary>
    public static void InjectHierarchy(SceneObject root, IResolver resolver)
    {
        ArgumentNullException.ThrowIfNull(root);
        var pool = listPool ??= new Stack<List<Component>>();
        var list = pool.Count > 0 ? pool.Pop() : new List<Component>(32);
        try
        {
            root.GetComponentsInChildren(includeInactive: true, list);
            for (var i = 0; i < list.Count; i++)
            {
                var component = list[i];
                // An earlier injection in this loop may have destroyed a component collected
                // before it.
                if (component.IsDestroyed) continue;
                try { Inject(component, resolver); }
                catch (Exception e) { Log.Exception(e, $"Injecting {TypeNames.Of(component.GetType())} on {component.Name} from scope '{resolver.Name}' failed"); }
            }
        }
        finally
        {
            // Clearing keeps the pooled list from holding components in memory, and the next user
            // starts with it empty.
            list.Clear();
            pool.Push(list);
        }
    }

    private static object Resolve(IResolver resolver, Type service, object target, string member)
    {
        try { return resolver.Resolve(service); }
        catch (ResolutionException e)
        {
            // Adds the type and member being filled to the message; other exception types pass
            // through unchanged.
            throw new ResolutionException($"While injecting {TypeNames.Of(target.GetType())}.{member}: {e.Message}", e);
        }
    }
}
