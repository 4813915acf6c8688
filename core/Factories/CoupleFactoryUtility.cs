using Engine.Injection;

namespace Core.Factories;

public static class CoupleFactoryUtility
{
    /// <summary>
    /// Registers every concrete result class of the container creators of <see cref="CoupleFactory{TArg, TResult}"/>
    /// as transient, then <typeparamref name="TResult"/> with <paramref name="lifetime"/> through a factory that
    /// resolves the configuration object (<typeparamref name="TArg"/>) and builds the class coupled with its runtime
    /// class. An argument class without a creator cannot be resolved (the resolution fails).
    /// </summary>
    public static void RegisterCoupleFactory<TArg, TResult>(this ScopeBuilder builder, Lifetime lifetime) where TArg : class where TResult : class
    {
        ArgumentNullException.ThrowIfNull(builder);
        foreach (var concrete in CoupleFactory<TArg, TResult>.ConcreteTypes.Values) builder.Register(concrete, Lifetime.Transient);
        builder.Register<TResult>(resolver =>
        {
            var arg = resolver.Resolve<TArg>();
            if (!CoupleFactory<TArg, TResult>.Resolvers.TryGetValue(arg.GetType(), out var create))
                throw new InvalidOperationException($"No couple is registered for {arg.GetType().Name}.");
            return create(resolver);
        }, lifetime);
    }
}
