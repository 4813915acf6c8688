namespace Engine.Injection;

/// <summary>
/// One entry of a <see cref="ScopeBuilder"/>: an instance, a type or a factory, and the services it answers.
/// Without <see cref="As(Type)"/>, <see cref="AsSelf"/> or <see cref="AsImplementedInterfaces"/> it answers its own
/// type (the run-time type of an instance); naming any service replaces that default, as in
/// <c>RegisterInstance(x).AsSelf().AsImplementedInterfaces()</c>.
/// </summary>
public sealed class Registration
{
    private readonly List<Type> services = [];
    private bool asSelf;
    private bool asInterfaces;

    internal Registration(RegistrationKind kind, Type implementationType, Lifetime lifetime, object? instance, Func<IResolver, object>? factory)
    {
        Kind = kind;
        ImplementationType = implementationType;
        Lifetime = lifetime;
        Instance = instance;
        Factory = factory;
    }

    public RegistrationKind Kind { get; }

    /// <summary>The type constructed, the instance's run-time type, or the factory's declared result type.</summary>
    public Type ImplementationType { get; }

    public Lifetime Lifetime { get; }

    /// <summary>Whether the scope starts the object after it is built (initialize, start, async start, tick).</summary>
    public bool IsEntryPoint { get; private set; }

    /// <summary>
    /// Whether the scope leaves disposal to someone else. Instances are always externally owned; constructed
    /// objects and factory results are disposed with their scope unless this is set.
    /// </summary>
    public bool IsExternallyOwned => Kind == RegistrationKind.Instance || externallyOwned;

    private bool externallyOwned;

    internal object? Instance { get; }
    internal Func<IResolver, object>? Factory { get; }

    /// <summary>Answers <typeparamref name="TService"/> as well.</summary>
    public Registration As<TService>() => As(typeof(TService));

    /// <summary>Answers <paramref name="service"/> as well; the implementation must be assignable to it.</summary>
    public Registration As(Type service)
    {
        ArgumentNullException.ThrowIfNull(service);
        if (!service.IsAssignableFrom(ImplementationType))
            throw new ArgumentException($"{TypeNames.Of(ImplementationType)} cannot be registered as {TypeNames.Of(service)}: it is not assignable to it.", nameof(service));
        if (!services.Contains(service)) services.Add(service);
        return this;
    }

    /// <summary>Answers the implementation type itself (the default while no other service is named).</summary>
    public Registration AsSelf()
    {
        asSelf = true;
        return this;
    }

    /// <summary>Answers every interface the implementation type implements (except <see cref="IDisposable"/> and <see cref="IAsyncDisposable"/>).</summary>
    public Registration AsImplementedInterfaces()
    {
        asInterfaces = true;
        return this;
    }

    /// <summary>Has the scope start the object after it is built; only instances and singletons can be entry points.</summary>
    public Registration AsEntryPoint()
    {
        if (Kind != RegistrationKind.Instance && Lifetime != Lifetime.Singleton)
            throw new InvalidOperationException($"Entry point {TypeNames.Of(ImplementationType)} must be a singleton.");
        IsEntryPoint = true;
        return this;
    }

    /// <summary>Keeps the scope from disposing what this registration constructs or returns.</summary>
    public Registration ExternallyOwned()
    {
        externallyOwned = true;
        return this;
    }

    /// <summary>The services this registration answers, in a stable order.</summary>
    public IReadOnlyList<Type> Services
    {
        get
        {
            var result = new List<Type>();
            if (asSelf || (services.Count == 0 && !asInterfaces)) result.Add(ImplementationType);
            foreach (var service in services) if (!result.Contains(service)) result.Add(service);
            if (asInterfaces)
            {
                foreach (var contract in ImplementationType.GetInterfaces())
                {
                    if (contract == typeof(IDisposable) || contract == typeof(IAsyncDisposable)) continue;
                    if (!result.Contains(contract)) result.Add(contract);
                }
            }
            return result;
        }
    }
}
