using Engine.Injection;
using Engine.Logging;

namespace Core.Factories;

/// <summary>
/// A process-wide registry keyed by the runtime class of the argument. Direct creators build the result from
/// the argument; container creators have the dependency container build a concrete result class registered for
/// the argument's class, so the result can receive injected collaborators (the argument among them).
/// </summary>
public static class CoupleFactory<TArg, TResult> where TArg : class where TResult : class
{
    private static readonly Dictionary<Type, Func<IResolver, TResult>> resolvers = [];
    private static readonly Dictionary<Type, Type> concreteTypes = [];

    /// <summary>Argument class → creator that resolves the concrete result class from a container.</summary>
    public static IReadOnlyDictionary<Type, Func<IResolver, TResult>> Resolvers => resolvers;

    /// <summary>Argument class → concrete result class of its container creator.</summary>
    public static IReadOnlyDictionary<Type, Type> ConcreteTypes => concreteTypes;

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
    public static void Register<TKey, TConcrete>() where TKey : TArg where TConcrete : class, TResult
    {
        if (!resolvers.TryAdd(typeof(TKey), static container => (TResult)container.Resolve(typeof(TConcrete))))
        {
            Log.ErrorFormat("Couple key {0} is already registered", typeof(TKey));
            return;
        }
        concreteTypes.Add(typeof(TKey), typeof(TConcrete));
    }

    /// <summary>
    /// Resolves <typeparamref name="TResult"/> from a child scope of <paramref name="container"/> in which
    /// <paramref name="arg"/> is registered (under its runtime class and as <typeparamref name="TArg"/>). The child
    /// scope lives as long as its parent, so what it built is not disposed under the caller. Failures are logged.
    /// </summary>
    public static bool TryResolve(IResolver container, TArg arg, out TResult result)
    {
        ArgumentNullException.ThrowIfNull(container);
        ArgumentNullException.ThrowIfNull(arg);
        try
        {
            var scope = container.CreateScope(builder => builder.RegisterInstance(arg).AsSelf().As(typeof(TArg)), arg.GetType().Name);
            result = (TResult)scope.Resolve(typeof(TResult));
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            result = null!;
            return false;
        }
    }
}
