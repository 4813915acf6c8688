/*
 * Finds by reflection which members of a type take injection and keeps the result for the life of
 * the process. Callers enter through Of; on a cache miss it runs Find, which walks the inheritance
 * chain, rejects members that cannot be filled and passes the rest to the private constructor.
 * Injector then follows the arrays in order.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Injection;

/// <summary>The <see cref="InjectAttribute"/> members of one type, found once: fields and properties, then methods, base classes first.</summary>
internal sealed class InjectionInfo
{
    /// <summary>
    /// DeclaredOnly makes the walk in Find meet a member at the class that declares it, which also
    /// reaches private members of base classes that a lookup on the derived type would leave out.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<Type, InjectionInfo> Cache = new();

    private InjectionInfo(FieldInfo[] fields, PropertyInfo[] properties, MethodInfo[] methods)
    {
        Fields = fields;
        Properties = properties;
        Methods = methods;
        // Runs parallel to Methods: Parameters[i] holds the parameter types of Methods[i].
        Parameters = new Type[methods.Length][];
        for (var i = 0; i < methods.Length; i++)
            Parameters[i] = Array.ConvertAll(methods[i].GetParameters(), p => p.ParameterType);
        IsEmpty = fields.Length == 0 && properties.Length == 0 && methods.Length == 0;
    }

    public FieldInfo[] Fields { get; }
    public PropertyInfo[] Properties { get; }
    public MethodInfo[] Methods { get; }
    public Type[][] Parameters { get; }
    public bool IsEmpty { get; }

    /// <summary>
    /// When Find throws, nothing is cached, so a badly declared type fails again at its next
    /// injection. Threads racing on a new type may both run Find but receive the same stored
    /// instance.
    /// </summary>
    public static InjectionInfo Of(Type type) => Cache.GetOrAdd(type, Find);

    private static InjectionInfo Find(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var fields = new List<FieldInfo>();
        var properties = new List<PropertyInfo>();
        var methods = new List<MethodInfo>();
        // Holds base definitions: if A marks a virtual Setup and B overrides it, both lead to
        // A.Setup, the second Add returns false, and invoking A.Setup on a B runs the override.
        var seenMethods = new HashSet<MethodInfo>();
        foreach (var t in chain)
        {
            foreach (var field in t.GetFields(Declared))
            {
                if (!field.IsDefined(typeof(InjectAttribute), inherit: false)) continue;
                if (field.IsInitOnly) throw new InvalidOperationException($"Inject field {TypeNames.Of(t)}.{field.Name} is read-only.");
                fields.Add(field);
            }
            foreach (var property in t.GetProperties(Declared))
            {
                if (!property.IsDefined(typeof(InjectAttribute), inherit: false)) continue;
                if (property.SetMethod is null) throw new InvalidOperationException($"Inject property {TypeNames.Of(t)}.{property.Name} has no setter.");
                properties.Add(property);
            }
            foreach (var method in t.GetMethods(Declared))
            {
                if (!method.IsDefined(typeof(InjectAttribute), inherit: true)) continue;
                if (method.ContainsGenericParameters) throw new InvalidOperationException($"Inject method {TypeNames.Of(t)}.{method.Name} cannot be generic.");
                foreach (var parameter in method.GetParameters())
                    if (parameter.ParameterType.IsByRef) throw new InvalidOperationException($"Inject method {TypeNames.Of(t)}.{method.Name} cannot take ref or out parameters.");
                // an override of an inject method is called once, through its base definition
                if (seenMethods.Add(method.GetBaseDefinition())) methods.Add(method.GetBaseDefinition());
            }
        }
        return new InjectionInfo([.. fields], [.. properties], [.. methods]);
    }
}
