using Engine.Logging;

namespace Core.Persistence;

/// <summary>Resolves and registers the state classes that a persistence configuration names.</summary>
public static class PersistenceConfigUtility
{
    /// <summary>Resolves the configuration's names and registers the classes found, in order.</summary>
    public static void RegisterStates(IPersistenceConfig config) => RegisterStates(ResolveStateTypes(config));

    /// <summary>Registers the given state classes with <see cref="StatesFactory"/>, in order.</summary>
    public static void RegisterStates(IEnumerable<Type> stateTypes)
    {
        ArgumentNullException.ThrowIfNull(stateTypes);
        foreach (var type in stateTypes) StatesFactory.Register(type);
    }

    /// <summary>
    /// The state classes the configuration names, in its order. A name that matches no class of the loaded
    /// assemblies, or a class that is not a concrete state with a constructor without arguments, is logged as an
    /// error and left out: states of that kind are never loaded, created or saved.
    /// </summary>
    public static List<Type> ResolveStateTypes(IPersistenceConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var result = new List<Type>(config.StateTypeNames.Count);
        foreach (var name in config.StateTypeNames)
        {
            var type = string.IsNullOrWhiteSpace(name) ? null : FindClass(name);
            if (type is null)
                Log.ErrorFormat("The persistence configuration names the state class '{0}', which does not exist; states of that kind are never loaded or saved", name);
            else if (type.IsAbstract || !typeof(State).IsAssignableFrom(type) || type.GetConstructor(Type.EmptyTypes) is null)
                Log.ErrorFormat("The persistence configuration names '{0}', which is not a state class with a constructor without arguments; it is left out", name);
            else if (!result.Contains(type)) result.Add(type);
        }
        return result;
    }

    /// <summary>The class of that full name in the loaded assemblies (the first one that declares it).</summary>
    private static Type? FindClass(string fullName)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic) continue;
            Type? type;
            try { type = assembly.GetType(fullName, throwOnError: false); }
            catch (ArgumentException) { return null; } // not a well-formed class name
            if (type != null) return type;
        }
        return null;
    }
}
