using System.Reflection;

namespace Core.Persistence;

/// <summary>Registers the state classes that a persistence configuration names.</summary>
public static class PersistenceConfigUtility
{
    /// <summary>Registers every named class found among the program's state classes, in order; unknown names are skipped.</summary>
    public static void RegisterStates(IPersistenceConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        Dictionary<string, Type>? table = null;
        foreach (var name in config.StateTypeNames)
        {
            if (string.IsNullOrEmpty(name)) continue;
            table ??= FindStateClasses();
            if (table.TryGetValue(name, out var type)) StatesFactory.Register(type);
        }
    }

    /// <summary>Concrete state classes with a constructor without arguments in the loaded assemblies, by full name.</summary>
    private static Dictionary<string, Type> FindStateClasses()
    {
        var table = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic) continue;
            Type?[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var type in types)
            {
                if (type is null || type.IsAbstract || type.FullName is null || !typeof(State).IsAssignableFrom(type)) continue;
                if (type.GetConstructor(Type.EmptyTypes) is null) continue;
                table.TryAdd(type.FullName, type);
            }
        }
        return table;
    }
}
