namespace Core.Factories;

/// <summary>
/// A process-wide registry keyed by the runtime class of the argument. Direct creators build the result from
/// the argument; container registrations name the concrete result class that the dependency container builds
/// for an argument class.
/// </summary>
public static class CoupleFactory<TArg, TResult> where TArg : class
{
    private static readonly Dictionary<Type, Type> containerResolvers = [];

    /// <summary>Argument class → concrete result class built by the container.</summary>
    public static IReadOnlyDictionary<Type, Type> Resolvers => containerResolvers;

    /// <summary>Registers a direct creator for arguments whose runtime class is exactly <typeparamref name="TKey"/>.</summary>
    public static void Register<TKey>(Func<TKey, TResult> creator) where TKey : TArg
    {
        ArgumentNullException.ThrowIfNull(creator);
        CoupleFactory<Type, TArg, TResult>.Register(typeof(TKey), arg => creator((TKey)arg));
    }

    /// <summary>Resolves through the direct creator of the argument's exact runtime class (base classes are not searched).</summary>
    public static bool TryResolve(TArg arg, out TResult result)
    {
        ArgumentNullException.ThrowIfNull(arg);
        return CoupleFactory<Type, TArg, TResult>.TryResolve(arg.GetType(), arg, out result);
    }

    /// <summary>Couples the argument class <typeparamref name="TKey"/> with the concrete result class the container builds for it.</summary>
    public static void Register<TKey, TConcrete>() where TKey : TArg where TConcrete : TResult
    {
        if (!containerResolvers.TryAdd(typeof(TKey), typeof(TConcrete)))
            Engine.Logging.Log.ErrorFormat("Couple key {0} is already registered", typeof(TKey));
    }
}
